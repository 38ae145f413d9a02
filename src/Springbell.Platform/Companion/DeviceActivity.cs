using Springbell.Engine;

namespace Springbell.Platform;

/// <summary>The running activity: its private files directory, its package name and the QQ-group link, which a
/// desktop cannot open.</summary>
public sealed class DeviceActivity : DeviceInstance
{
    public const string ClassNameValue = "com.springbell.engine.EngineActivity";

    public DeviceActivity() : base(ClassNameValue)
    {
        Method("joinQQGroup", 0, _ => false);
        Method("getFilesDir", 0, _ => new DeviceFile(EnsureDirectory(PlatformConfig.FilesDirectory)));
        Method("getPackageName", 0, _ => PlatformConfig.Setting("bundleId") ?? EngineWorld.CurrentOrNull?.app.identifier ?? "");
    }

    static string EnsureDirectory(string dir)
    {
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>A path on the device's file system, as the activity hands it out.</summary>
public sealed class DeviceFile : DeviceInstance
{
    public DeviceFile(string path) : base("java.io.File")
    {
        Path = path;
        Method("getPath", 0, _ => Path);
        Method("getAbsolutePath", 0, _ => System.IO.Path.GetFullPath(Path));
        Method("getCanonicalPath", 0, _ => Canonical(Path));
    }

    public string Path { get; }

    /// <summary>The absolute path with every symbolic link along it resolved, as far as the path exists.</summary>
    static string Canonical(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var root = System.IO.Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(System.IO.Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = System.IO.Path.Combine(current, part);
            var info = new DirectoryInfo(current);
            if (info.Exists && info.LinkTarget != null)
                current = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? current;
        }
        return current;
    }
}
