/*
 * Writes prefab JSON and a sprite atlas into a test world's content folder, then loads them
 * through Resources to check how layouts become nodes, components and button bindings. The happy
 * path instantiates the prefab, inspects the LayoutProbe on its root and taps its buttons. The
 * failure cases show two styles: a broken prefab throws LayoutException while loading, whereas an
 * absent resource gives null or an empty result, and a data asset that can't be read gives null
 * plus an error line.
 */
using System.Numerics;
using Springbell.Engine;

namespace Springbell.Engine.Tests.Content;

/// <summary>
/// The JSON names this class, its fields and its click methods as strings, so renaming any of them
/// here breaks the prefabs below at load and not at compile time.
/// </summary>
public sealed class LayoutProbe : Behaviour
{
    public int count;
    public float speed;
    public string label = "";
    public Vector3 end;
    public Color tint;
    /// <summary>
    /// Reference fields are written as "@" and a node path. A Node field receives the node itself,
    /// while an Image field receives the Image component found on that node.
    /// </summary>
    public Node? target;
    public Image? picture;
    public Node[] panels = Array.Empty<Node>();
    public List<Image> images = new();
    public int[] steps = Array.Empty<int>();
    public List<float> weights = new();
    public Unlisted? settings;
    /// <summary>
    /// Static, so the value outlives a test world; a test that counts clicks has to reset it first.
    /// </summary>
    public static int clicks;
    public static string? lastArg;
    public void OnClickGo() => clicks++;
    /// <summary>
    /// Bound by "LayoutProbe.OnClickArg:two", where the text after the colon arrives as the
    /// argument. The button sits on a child node while this component sits on the prefab's root.
    /// </summary>
    public void OnClickArg(string a) => lastArg = a;
}

/// <summary>A field type no JSON contract covers.</summary>
public sealed class Unlisted
{
    public int x;
}

public class LayoutTests
{
    /// <summary>
    /// Stored as Images/UI.json, so the sprite is addressed as "UI/Dot". Its 20 by 10 size at scale
    /// 1 is what a nativeSize image is expected to take.
    /// </summary>
    const string Atlas = """{"texture":"UI.png","width":64,"height":64,"scale":1,"sprites":{"Dot":{"x":0,"y":0,"w":20,"h":10,"pivotX":0.5,"pivotY":0.5}}}""";

    static TestWorld WithPrefab(string json) => new(root =>
    {
        TestWorld.Write(root, "Images/UI.json", Atlas);
        TestWorld.Write(root, "Prefabs/Test.json", json);
    });

    [Fact]
    public void Fields_values_and_references_are_filled_and_buttons_bound()
    {
        using var t = WithPrefab("""
        {"name":"Root","components":[{"type":"LayoutProbe","fields":{
            "count":3,"speed":1.5,"label":"雪","end":[1,2,-4],"tint":"#FF000080",
            "target":"@A/B","picture":"@A","panels":["@A","@A/B"],"images":["@A"],"steps":[2,6,5],"weights":[0.5,1]}}],
         "children":[
           {"name":"A","image":{"sprite":"UI/Dot","nativeSize":true,"alpha":0},"children":[{"name":"B","active":false}]},
           {"name":"Go","size":[100,50],"button":"LayoutProbe.OnClickGo"},
           {"name":"Arg","pos":[0,200],"size":[100,50],"button":"LayoutProbe.OnClickArg:two"}]}
        """);
        var root = Node.Instantiate(Resources.Load("Prefabs/Test")!);
        var p = root.GetComponent<LayoutProbe>()!;
        Assert.Equal((3, 1.5f, "雪", new Vector3(1, 2, -4)), (p.count, p.speed, p.label, p.end));
        // The last two hex digits are alpha: 80 is 128 of 255, about 0.502, hence the comparison
        // to two decimals.
        Assert.Equal(0.5f, p.tint.a, 2);
        Assert.Same(root.Find("A/B"), p.target);
        Assert.Same(root.Find("A")!.GetComponent<Image>(), p.picture);
        Assert.Equal(2, p.panels.Length);
        Assert.Single(p.images);
        Assert.Equal(new[] { 2, 6, 5 }, p.steps);
        Assert.Equal(new List<float> { 0.5f, 1 }, p.weights);
        // Every instance and every copy of one gets lists and arrays of its own.
        p.steps[0] = 9;
        p.weights.Add(2);
        var again = Node.Instantiate(Resources.Load("Prefabs/Test")!).GetComponent<LayoutProbe>()!;
        var copy = Node.Instantiate(root).GetComponent<LayoutProbe>()!;
        // A fresh instance of the loaded prefab still has steps[0] = 2 and two weights, so
        // changing p did not reach the cached layout. A copy of the live root carries the changed
        // values, 9 and three weights.
        Assert.Equal((2, 2), (again.steps[0], again.weights.Count));
        Assert.Equal((9, 3), (copy.steps[0], copy.weights.Count));
        Assert.NotSame(p.weights, copy.weights);
        Assert.NotSame(p.steps, copy.steps);
        Assert.Equal(new Vector2(20, 10), root.Find("A")!.size);
        Assert.Equal(0f, p.picture!.alpha);
        Assert.False(root.Find("A/B")!.ActiveSelf);

        // The buttons are 200 units apart and 50 high, so neither tap can land on the other. The
        // taps are queued by the host and dispatched in the next frame.
        LayoutProbe.clicks = 0;
        t.Frames(1);
        t.Host.Tap(root.Find("Go")!);
        t.Host.Tap(root.Find("Arg")!);
        t.Frames(1);
        Assert.Equal(1, LayoutProbe.clicks);
        Assert.Equal("two", LayoutProbe.lastArg);
    }

    /// <summary>
    /// Each row holds one mistake, the path of the node at fault starting from the prefab's root
    /// name, and a fragment naming what could not be resolved. The exception must come from Load
    /// itself, before anything is instantiated, and its message must contain all three parts.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"R","components":[{"type":"NoSuchController"}]}""", "node 'R'", "NoSuchController")]
    [InlineData("""{"name":"R","children":[{"name":"Pic","image":{"sprite":"UI/Missing"}}]}""", "node 'R/Pic'", "Missing")]
    [InlineData("""{"name":"R","children":[{"name":"Pic","image":{"sprite":"Nope/Dot"}}]}""", "node 'R/Pic'", "Images/Nope")]
    [InlineData("""{"name":"R","components":[{"type":"LayoutProbe","fields":{"target":"@X/Y"}}]}""", "node 'R'", "@X/Y")]
    [InlineData("""{"name":"R","components":[{"type":"LayoutProbe","fields":{"nosuch":1}}]}""", "node 'R'", "nosuch")]
    [InlineData("""{"name":"R","children":[{"name":"B","button":"LayoutProbe.OnClickNothing"}]}""", "node 'R/B'", "OnClickNothing")]
    [InlineData("""{"name":"R","components":[{"type":"LayoutProbe","fields":{"picture":"@"}}]}""", "node 'R'", "no Image")]
    [InlineData("""{"name":"R","components":[{"type":"LayoutProbe","fields":{"settings":{"x":1}}}]}""", "node 'R'", "Unlisted has no JSON contract")]
    public void Validation_names_the_file_the_node_and_what_is_missing(string json, string node, string missing)
    {
        using var t = WithPrefab(json);
        var e = Assert.Throws<LayoutException>(() => Resources.Load("Prefabs/Test"));
        Assert.Contains("Prefabs/Test", e.Message);
        Assert.Contains(node, e.Message);
        Assert.Contains(missing, e.Message);
    }

    [Fact]
    public void A_data_asset_of_a_type_without_a_registered_contract_is_not_read_and_says_so()
    {
        using var t = new TestWorld(root => TestWorld.Write(root, "Data/Settings.json", """{"x":1}"""));
        // Unlike a broken prefab this does not throw: the caller gets null, and the log names both
        // the asset and the type.
        Assert.Null(Resources.Load<Unlisted>("Data/Settings"));
        Assert.Contains(t.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("Data/Settings") && l.Text.Contains("Unlisted has no JSON contract"));
    }

    [Fact]
    public void Missing_resources_are_null()
    {
        using var t = WithPrefab("""{"name":"R"}""");
        Assert.Null(Resources.Load("Prefabs/Nothing"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/SE/none"));
        Assert.Null(Resources.Load<TextAsset>("none.json"));
        Assert.Empty(Resources.LoadAll("Images/None"));
        // The atlas lists one sprite, so LoadAll on its path yields one item, while an unknown
        // path yields an empty result and not null.
        Assert.Single(Resources.LoadAll("Images/UI"));
    }
}

