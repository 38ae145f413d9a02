namespace Springbell.Content;

/// <summary>Where the baker reads sources and writes content, relative to one repository root.</summary>
internal sealed class ContentPaths
{
    public const string SolutionFile = "Springbell.slnx";

    public ContentPaths(string root)
    {
        Root = Path.GetFullPath(root);
    }

    public string Root { get; }
    public string Art => Path.Combine(Root, "art");
    public string Content => Path.Combine(Root, "content");
    public string Images => Path.Combine(Content, "Images");
    public string Sounds => Path.Combine(Content, "Sounds");
    public string Manifest => Path.Combine(Content, "manifest.json");

    /// <summary>A content-relative path ("Images/Items.png") as a full path.</summary>
    public string InContent(string relative) => Path.Combine(Content, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Walks up from <paramref name="start"/> to the folder holding the solution file.</summary>
    public static string? FindRoot(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
                return dir.FullName;
        }
        return null;
    }
}
