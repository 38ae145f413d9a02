using System.Text;
using Springbell.Engine;

namespace Springbell.App;

/// <summary>
/// Where the game keeps what it writes: "--data-dir", else $XDG_DATA_HOME/springbell, else
/// ~/.local/share/springbell (the local application data folder where there is no home); on macOS
/// ~/Library/Application Support/springbell, on Windows the local application data folder.
/// </summary>
public sealed class DataDirectory
{
    public string Root { get; }
    public string PrefsDb => Path.Combine(Root, "prefs.db");
    /// <summary>The app's private files directory (the game's "xplayerprefs.sav").</summary>
    public string Files => Path.Combine(Root, "files");
    public string Analytics => Path.Combine(Root, "analytics.jsonl");
    public string Screenshots => Path.Combine(Root, "screenshots");
    public string Log => Path.Combine(Root, "springbell.log");
    public string Settings => Path.Combine(Root, "settings.json");
    /// <summary>Where the window was when the game last closed.</summary>
    public string Window => Path.Combine(Root, "window.json");

    DataDirectory(string root) => Root = root;

    /// <summary>The default folder; throws <see cref="IOException"/> when the environment names no absolute one (no
    /// home folder): the data never goes to a folder relative to wherever the game was started.</summary>
    public static string DefaultRoot()
    {
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "springbell");
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "springbell");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return Path.Combine(home, ".local", "share", "springbell");
            throw new IOException("there is no home folder to keep it in (HOME is empty or not an absolute path, and XDG_DATA_HOME is not set); give one with --data-dir");
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local) || !Path.IsPathRooted(local))
            throw new IOException("there is no local application data folder to keep it in; give one with --data-dir");
        return Path.Combine(local, "springbell");
    }

    /// <summary>Creates the folder and its files/ folder; throws IOException when it can't, or when its path is too
    /// long for the preference store (nothing is made then).</summary>
    public static DataDirectory Open(string? requested)
    {
        var root = Path.GetFullPath(requested ?? DefaultRoot());
        int bytes = Encoding.UTF8.GetByteCount(Path.Combine(root, "prefs.db"));
        if (bytes > PreferenceStore.MaxPathBytes)
        {
            int rootBytes = Encoding.UTF8.GetByteCount(root);
            throw new IOException($"its path is {rootBytes} bytes long; the preference store's database takes a folder path of at most {PreferenceStore.MaxPathBytes - (bytes - rootBytes)} bytes");
        }
        try
        {
            Directory.CreateDirectory(root);
            Directory.CreateDirectory(Path.Combine(root, "files"));
        }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException(e.Message, e);
        }
        return new DataDirectory(root);
    }
}
