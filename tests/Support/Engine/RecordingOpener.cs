using Springbell.Engine;

namespace Springbell.Tests.Support;

/// <summary>Records the links the game opens instead of handing them to the system; safe from any thread.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public readonly List<string> opened = new();

    public bool Open(string url)
    {
        lock (opened) opened.Add(url);
        return true;
    }
}
