namespace Springbell.Package;

/// <summary>
/// What goes where in a package's top folder. Every package: the program with its libraries, the content, the
/// licences under "licences/", and "README.txt". Linux adds "install-desktop-entry.sh"; macOS puts the program into
/// "Springbell.app" (Contents/MacOS, the content and the icon in Contents/Resources, Contents/Info.plist).
/// </summary>
internal static class PackageLayout
{
    public const string Readme = "README.txt";
    public const string Licences = "licences";
    public const string DesktopScript = "install-desktop-entry.sh";
    public const string Notices = "NOTICES.txt";
    public const string InfoPlistPath = "Springbell.app/Contents/Info.plist";
    public const string IconPath = "Springbell.app/Contents/Resources/" + InfoPlist.IconFile;

    static string Player(string root) => Path.Combine(root, "tools", "Springbell.Package", "Player");

    /// <summary>The licence files of every package, by name under licences/, and where each comes from.</summary>
    public static IReadOnlyList<(string Name, string Source)> LicenceFiles(string root) =>
    [
        (Notices, Path.Combine(Player(root), "licences", Notices)),
        ("raylib.txt", Path.Combine(Player(root), "licences", "raylib.txt")),
        ("Raylib-cs.txt", Path.Combine(Player(root), "licences", "Raylib-cs.txt")),
        ("DejaVuSans.txt", Path.Combine(root, "content", "Fonts", "DejaVuSans-LICENSE.txt")),
        ("DroidSansFallback-Apache-2.0.txt", Path.Combine(root, "content", "Fonts", "LICENSE.txt")),
        ("dotnet-LICENSE.txt", DotnetFile("LICENSE.txt")),
        ("dotnet-THIRD-PARTY-NOTICES.txt", DotnetFile("ThirdPartyNotices.txt")),
    ];

    /// <summary>A file at the top of the .NET installation this tool runs on (the runtime the packages carry is
    /// of the same release).</summary>
    static string DotnetFile(string name)
    {
        // .../shared/Microsoft.NETCore.App/<version>/ -> the installation's root
        var runtime = new DirectoryInfo(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory());
        return Path.Combine(runtime.Parent?.Parent?.Parent?.FullName ?? runtime.FullName, name);
    }

    public static void Lay(string root, Target target, string version, string bundleId, string published, string top)
    {
        CopyTree(published, Path.Combine(top, target.ProgramFolder), name => !name.EndsWith(".pdb", StringComparison.Ordinal) && !name.EndsWith(".dbg", StringComparison.Ordinal));
        // The content tool's record of what it baked is of no use to a player.
        CopyTree(Path.Combine(root, "content"), Path.Combine(top, target.ContentFolder), name => name != "manifest.json");

        var licences = Path.Combine(top, Licences);
        Directory.CreateDirectory(licences);
        foreach (var (name, source) in LicenceFiles(root))
        {
            if (!File.Exists(source)) throw new PackageException($"the licence text {source} is missing");
            File.Copy(source, Path.Combine(licences, name));
        }
        var readme = File.ReadAllText(Path.Combine(Player(root), Readme)).Replace("{version}", version, StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(top, Readme), readme.ReplaceLineEndings(target.IsWindows ? "\r\n" : "\n"));

        if (target.IsLinux)
            File.Copy(Path.Combine(Player(root), DesktopScript), Path.Combine(top, DesktopScript));
        if (target.IsMac)
        {
            File.WriteAllText(Path.Combine(top, InfoPlistPath), InfoPlist.Write(bundleId, version, target.Executable));
            File.Copy(Path.Combine(root, "content", "Icon", InfoPlist.IconFile), Path.Combine(top, IconPath));
        }
    }

    /// <summary>Files that get the execute bit in the archive: the program and the scripts (and, in a bundle, the
    /// runtime's own helper).</summary>
    public static bool IsExecutable(Target target, string relative)
    {
        if (target.IsWindows) return false;
        var program = target.ProgramFolder.Length == 0 ? "" : target.ProgramFolder + "/";
        return relative == program + target.Executable || relative == program + "createdump" || relative.EndsWith(".sh", StringComparison.Ordinal);
    }

    static void CopyTree(string from, string to, Func<string, bool> keep)
    {
        if (!Directory.Exists(from)) throw new PackageException($"{from} is missing");
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from))
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)), keep);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            if (keep(name) && !name.EndsWith(".tmp", StringComparison.Ordinal)) File.Copy(file, Path.Combine(to, name));
        }
    }
}
