namespace Springbell.Platform;

/// <summary>Text files packaged with the app: files under the content folder, named by a relative path.</summary>
public static class PackagedFiles
{
    /// <summary>The file's text (UTF-8, a leading byte-order mark dropped). Fails for a missing file and for any
    /// name that would leave the content folder.</summary>
    public static string ReadText(string? fileName)
    {
        var path = Resolve(fileName);
        var bytes = File.ReadAllBytes(path);
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    static string Resolve(string? fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName)) throw new DeviceBridgeException("readTextFileFromAssets: no file name.");
        var root = PlatformConfig.ContentRoot ?? throw new DeviceBridgeException("readTextFileFromAssets: no content folder.");
        root = Path.GetFullPath(root);
        if (Path.IsPathRooted(fileName)) throw new DeviceBridgeException($"readTextFileFromAssets: '{fileName}' is not a packaged file name.");
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new DeviceBridgeException($"readTextFileFromAssets: '{fileName}' is outside the packaged files.");
        if (!File.Exists(full)) throw new DeviceBridgeException($"readTextFileFromAssets: no packaged file '{fileName}'.");
        return full;
    }
}
