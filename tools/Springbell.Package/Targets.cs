namespace Springbell.Package;

/// <summary>How a package is put together: a folder with the program, or a macOS app bundle.</summary>
internal enum PackageShape { Folder, AppBundle }

/// <summary>One player package: the runtime it is built for, its archive, and the shape of what is inside.</summary>
internal sealed record Target(string Rid, string ArchiveExtension, PackageShape Shape, string Executable)
{
    public static readonly IReadOnlyList<Target> All =
    [
        new("linux-x64", "tar.gz", PackageShape.Folder, "Springbell"),
        new("win-x64", "zip", PackageShape.Folder, "Springbell.exe"),
        new("osx-arm64", "zip", PackageShape.AppBundle, "Springbell"),
        new("osx-x64", "zip", PackageShape.AppBundle, "Springbell"),
    ];

    public static Target? Find(string rid) => All.FirstOrDefault(t => t.Rid == rid);

    public bool IsLinux => Rid.StartsWith("linux-", StringComparison.Ordinal);
    public bool IsWindows => Rid.StartsWith("win-", StringComparison.Ordinal);
    public bool IsMac => Shape == PackageShape.AppBundle;

    /// <summary>"springbell-1.2.3-linux-x64": the archive's name without its extension, and its one top folder.</summary>
    public string BaseName(string version) => $"springbell-{version}-{Rid}";

    public string ArchiveName(string version) => $"{BaseName(version)}.{ArchiveExtension}";

    /// <summary>The folder, relative to the package's top folder, that holds the program and its libraries.</summary>
    public string ProgramFolder => IsMac ? "Springbell.app/Contents/MacOS" : "";

    /// <summary>Where the content goes, relative to the top folder: beside the program, or in the bundle's resources.</summary>
    public string ContentFolder => IsMac ? "Springbell.app/Contents/Resources/content" : "content";

    /// <summary>The native libraries the game loads, by their file names for this system.</summary>
    public IReadOnlyList<string> NativeLibraries => IsWindows ? ["raylib.dll", "e_sqlite3.dll"]
        : IsMac ? ["libraylib.dylib", "libe_sqlite3.dylib"]
        : ["libraylib.so", "libe_sqlite3.so"];
}
