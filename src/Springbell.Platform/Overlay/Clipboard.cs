namespace Springbell.Platform;

/// <summary>The system's text clipboard.</summary>
public interface IClipboard
{
    void SetText(string text);
    string? GetText();
}

/// <summary>A clipboard inside the process (headless runs, and until the window supplies the system's).</summary>
public sealed class MemoryClipboard : IClipboard
{
    string? text;
    public void SetText(string value) => text = value;
    public string? GetText() => text;
}
