/*
 * Gives the content tests a repository root in a temporary folder and runs the command line
 * against it inside the test process. TempRoot writes the sources, passes its own path to Cli.Run
 * and reads the results back; Snapshot turns a folder into a sorted map of file bytes, used both
 * to copy a root and to keep a bake's output. BakedRoot does one bake of a fixed sprite set in its
 * constructor, and BakedCollection shares that instance between test classes, so tests that use it
 * must leave its files and its map unchanged.
 */
using Springbell.Tests.Support;

namespace Springbell.Content.Tests;

/// <summary>A throwaway repository root: a solution file, art/ and content/, deleted afterwards.</summary>
public sealed class TempRoot : IDisposable
{
    readonly TempFolder folder = new("springbell-content");

    public TempRoot() => folder.Write("Springbell.slnx", "<Solution />\n");

    /// <summary>
    /// Hides System.IO.Path inside this class, which is why the calls to that class are written
    /// with their full name here.
    /// </summary>
    public string Path => folder.Path;

    public string Full(string relative) => folder.Full(relative);

    public void Write(string relative, string text) => folder.Write(relative, text);

    public byte[] Read(string relative) => File.ReadAllBytes(Full(relative));

    /// <summary>Every file under a folder, by path relative to it.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => System.IO.Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);

    /// <summary>
    /// The copy is independent and the caller must dispose it. Folders without files are lost,
    /// since Snapshot lists files only, and the solution file the new root starts with is
    /// overwritten by the copied one.
    /// </summary>
    public TempRoot CopyTo()
    {
        var copy = new TempRoot();
        foreach (var (rel, bytes) in Snapshot(Path))
        {
            var full = copy.Full(rel);
            // WriteAllBytes does not create missing folders, so the parent has to exist first.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        return copy;
    }

    public (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The root goes after the caller's arguments: Run("bake") becomes bake --root followed by
        // this folder's path.
        int code = Cli.Run([.. args, "--root", Path], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Numbers are formatted with the invariant culture, because 5.25 would otherwise become "5,25"
    /// on some machines. The extra text is inserted directly after the height attribute, so it must
    /// begin with a space, as the "pivot" sprite's does.
    /// </summary>
    public static string Svg(double w, double h, string fill, string extra = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" height=\"{h.ToString(System.Globalization.CultureInfo.InvariantCulture)}\"{extra}>"
        + $"<rect width=\"{w.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" height=\"{h.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" fill=\"{fill}\"/></svg>";
}

/// <summary>
/// One full bake (a small atlas at scale 2 and every sound) shared by the tests that only read
/// its output.
/// </summary>
public sealed class BakedRoot : IDisposable
{
    public const string Atlas = "Pack";

    /// <summary>Sprite name, design width and height, pivot, SVG text.</summary>
    public static readonly (string Name, double W, double H, double PivotX, double PivotY, string Svg)[] Sprites =
    [
        ("Bell", 30, 20, 0.5, 0.5, TempRoot.Svg(30, 20, "#F2C14E")),
        ("apple", 7, 7, 0.5, 0.5, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 7 7\"><circle cx=\"3.5\" cy=\"3.5\" r=\"3\" fill=\"#2E4A6B\"/></svg>"),
        ("fraction", 5.25, 3.5, 0.5, 0.5, TempRoot.Svg(5.25, 3.5, "#8A5A3C")),
        ("pivot", 4, 8, 0.25, 0, TempRoot.Svg(4, 8, "#C9D8E8", " data-pivot=\"0.25 0\"")),
        ("red", 10, 6, 0.5, 0.5, TempRoot.Svg(10, 6, "#D9534F")),
        ("scaled", 12, 6, 0.5, 0.5, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"12\" height=\"6px\" viewBox=\"0 0 24 12\"><rect width=\"24\" height=\"12\" fill=\"#F4F8FC\"/></svg>"),
    ];

    /// <summary>
    /// Throws when the bake fails, so the tests that depend on it stop with the command's own error
    /// text and never compare against missing output.
    /// </summary>
    public BakedRoot()
    {
        Root = new TempRoot();
        WriteArt(Root);
        var (code, _, err) = Root.Run("bake");
        if (code != 0)
            throw new InvalidOperationException("fixture bake failed: " + err);
        Content = TempRoot.Snapshot(Root.Full("content"));
    }

    public TempRoot Root { get; }
    public SortedDictionary<string, byte[]> Content { get; }

    public static void WriteArt(TempRoot root)
    {
        foreach (var s in Sprites)
            root.Write($"art/{Atlas}/{s.Name}.svg", s.Svg);
        root.Write($"art/{Atlas}/atlas.json", "{\"scale\": 2}");
    }

    public void Dispose() => Root.Dispose();
}

/// <summary>
/// A test class joins by naming this collection in its Collection attribute; xUnit then creates one
/// BakedRoot for the whole collection and disposes it after the last test in it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class BakedCollection : ICollectionFixture<BakedRoot>
{
    public const string Name = "baked";
}
