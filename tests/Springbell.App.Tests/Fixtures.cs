/*
 * Supplies the driver tests with a throwaway folder, a probe component and a small content tree.
 * FixtureContent.Write puts settings, an atlas and a boot scene under the temporary folder,
 * registers the probe's assembly and clears its record. The scene's buttons name DriverProbe
 * methods by text, and those methods leave counts and lifecycle events for a test to read. The
 * record is static but held per flow of execution, so Write belongs in the test's own flow, before
 * the app starts.
 */
using System.Collections;
using System.Numerics;
using Springbell.App;
using Springbell.Engine;
using Springbell.Tests.Support;

namespace Springbell.App.Tests;

/// <summary>A folder that is deleted afterwards (the shared <see cref="TempFolder"/>).</summary>
public sealed class TempDir : IDisposable
{
    readonly TempFolder folder = new("sb-app");

    public string Path => folder.Path;

    public string File(string relative, string text) => folder.Write(relative, text);

    public void Dispose() => folder.Dispose();
}

/// <summary>What the fixture scene's components did, for the tests to read.</summary>
public sealed class DriverProbe : Behaviour
{
    // Kept per flow of execution, so that tests running side by side (each app in its own flow) never mix.
    sealed class Record
    {
        public int goTaps, coverTaps;
        public readonly List<string> heard = new();
    }

    static readonly AsyncLocal<Record> record = new();
    /// <summary>
    /// A child flow inherits the reference its parent has set, so taps counted there show up in the
    /// test. A Record first created inside a child flow would stay invisible to the parent, which
    /// is why Reset has to come first.
    /// </summary>
    static Record Current => record.Value ??= new Record();

    /// <summary>
    /// Returned by ref so that goTaps++ changes the field in the current Record and not a copy.
    /// </summary>
    public static ref int goTaps => ref Current.goTaps;
    public static ref int coverTaps => ref Current.coverTaps;
    public static List<string> heard => Current.heard;

    public static void Reset() => record.Value = new Record();

    public void OnGo()
    {
        goTaps++;
        // Something in flight for a second, for "idle".
        gameObject.Find("Go")!.DoLocalMove(new Vector3(0, -100, 0), 1f);
    }

    public void OnCover() => coverTaps++;

    public void Slow() => StartRoutine(Wait(30));

    IEnumerator Wait(float seconds)
    {
        yield return new WaitForSeconds(seconds);
    }

    protected override void OnApplicationFocus(bool hasFocus) => heard.Add("focus " + hasFocus);
    protected override void OnApplicationPause(bool paused) => heard.Add("pause " + paused);
    protected override void OnApplicationQuit()
    {
        heard.Add("quit");
        PlayerPrefs.SetInt("savedOnQuit", 1);
    }
}

/// <summary>A small content folder: the real settings, an atlas, and a boot scene made for the driver's commands.</summary>
public static class FixtureContent
{
    /// <summary>
    /// Cover shares Under's centre but is larger (300 x 120 over 200 x 80) and comes later in the
    /// list, and the names Go and Twin each occur twice, so taps and lookups meet covered and
    /// ambiguous targets. In this raw string \n stays a JSON escape and turns into a line break
    /// when the scene is parsed.
    /// </summary>
    public const string BootScene = """
    {"roots": [
      {"name": "Canvas", "size": [640, 1136], "components": [{"type": "Canvas"}, {"type": "DriverProbe"}],
       "children": [
         {"name": "Go", "pos": [0, 200], "size": [200, 80], "button": "DriverProbe.OnGo",
          "text": {"text": "开始\n二行", "size": 30}},
         {"name": "Under", "pos": [0, -200], "size": [200, 80], "button": "DriverProbe.OnGo"},
         {"name": "Twin", "pos": [100, -200], "size": [40, 40], "hit": true, "text": {"text": "一", "size": 20}},
         {"name": "Cover", "pos": [0, -200], "size": [300, 120], "hit": true, "button": "DriverProbe.OnCover"},
         {"name": "Plain", "pos": [0, 400], "size": [100, 100], "hit": true},
         {"name": "Picture", "pos": [-200, 0], "image": {"sprite": "UI/Dot", "nativeSize": true}},
         {"name": "Blank", "pos": [-200, 100], "size": [10, 10], "image": {"color": "#FF0000"}},
         {"name": "Far", "pos": [2000, 0], "size": [100, 100], "hit": true},
         {"name": "Sleeper", "active": false, "size": [100, 100], "hit": true},
         {"name": "Slow", "pos": [200, 0], "size": [80, 80], "button": "DriverProbe.Slow"},
         {"name": "Twin", "pos": [-250, 300], "size": [40, 40], "hit": true, "text": {"text": "二", "size": 20}},
         {"name": "Panel", "children": [{"name": "Go", "pos": [0, 450], "size": [50, 50], "hit": true}]}
       ]}
    ]}
    """;

    const string Atlas = """{"texture":"UI.png","width":64,"height":64,"scale":1,"sprites":{"Dot":{"x":0,"y":0,"w":20,"h":10}}}""";

    public static string RealContent() => Springbell.Tests.Support.RealContent.Root;

    /// <summary>Writes the fixture into <paramref name="dir"/>/content and returns that folder.</summary>
    public static string Write(TempDir dir, string? bootScene = BootScene)
    {
        var root = System.IO.Path.Combine(dir.Path, "content");
        dir.File("content/settings.json", System.IO.File.ReadAllText(System.IO.Path.Combine(RealContent(), "settings.json")));
        dir.File("content/Images/UI.json", Atlas);
        // Passing null leaves the scene out, which gives a content folder without a Boot.json.
        if (bootScene != null) dir.File("content/Scenes/Boot.json", bootScene);
        // The scene refers to DriverProbe by name, so its assembly is registered before an app
        // loads the scene.
        ComponentRegistry.Register(typeof(DriverProbe).Assembly);
        DriverProbe.Reset();
        return root;
    }
}
