namespace Springbell.Content;

/// <summary>
/// The game's icon, the bell, from art/AppIcon.svg: a PNG per size under content/Icon/ (the window's icon, the
/// Linux desktop entry's), and the same pictures as springbell.ico (the Windows executable) and springbell.icns
/// (the macOS bundle). Each size is drawn from the SVG itself, not scaled from a larger picture.
/// </summary>
internal static class AppIcon
{
    /// <summary>Bumped whenever a change to the drawing or the containers changes the bytes.</summary>
    public const string Version = "icon-1";
    public const string Source = "AppIcon.svg";
    public const string Folder = "Icon";
    public static readonly IReadOnlyList<int> Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    public static string PngOutput(int size) => $"{Folder}/springbell-{size}.png";
    public const string IcoOutput = Folder + "/springbell.ico";
    public const string IcnsOutput = Folder + "/springbell.icns";

    public static IEnumerable<string> OutputPaths => Sizes.Select(PngOutput).Append(IcoOutput).Append(IcnsOutput);

    public static string SourcePath(ContentPaths paths) => Path.Combine(paths.Art, Source);

    public static bool Wanted(ContentPaths paths) => File.Exists(SourcePath(paths));

    /// <summary>Every output, by content-relative path.</summary>
    public static IReadOnlyList<(string Path, byte[] Bytes)> Bake(ContentPaths paths)
    {
        var where = $"art/{Source}";
        var source = SvgSource.Parse(Source, File.ReadAllBytes(SourcePath(paths)), where);
        if (Math.Abs(source.Width - source.Height) > 1e-6)
            throw new BakeException($"{where}: an icon must be square, not {source.Width} x {source.Height}");
        var pictures = Sizes.Select(size => new IconPicture(size,
            AtlasBaker.EncodePng(SpriteRenderer.Render(source, size / source.Width, where)))).ToList();
        var outputs = pictures.Select(p => (PngOutput(p.Size), p.Png)).ToList();
        outputs.Add((IcoOutput, IconContainers.Ico(pictures)));
        outputs.Add((IcnsOutput, IconContainers.Icns(pictures)));
        return outputs;
    }
}
