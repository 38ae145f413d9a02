namespace Springbell.Tests.Support;

/// <summary>
/// A throwaway folder under the system's temporary folder, named by a prefix and a fresh id, removed at
/// <see cref="Dispose"/> (a file some test still holds open is left behind rather than failing the test).
/// Every test project's fixtures make their folders through this.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>A new, empty folder "<paramref name="prefix"/>-&lt;id&gt;"; or, with <paramref name="existing"/>,
    /// that folder taken over (a restart of a run on the same files).</summary>
    public TempFolder(string prefix, string? existing = null)
    {
        Path = existing ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>When false, <see cref="Dispose"/> leaves the files (a restart takes them over).</summary>
    public bool DeleteOnDispose { get; set; } = true;

    /// <summary>The full path of a "/"-separated path inside the folder.</summary>
    public string Full(string relative) => System.IO.Path.Combine(Path, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    /// <summary>Writes a text file, making its folders.</summary>
    public string Write(string relative, string text)
    {
        var full = Full(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Writes a file of bytes, making its folders.</summary>
    public string Write(string relative, byte[] bytes)
    {
        var full = Full(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose()
    {
        if (!DeleteOnDispose) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
