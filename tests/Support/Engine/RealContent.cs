using Springbell.Engine;

namespace Springbell.Tests.Support;

/// <summary>The committed content folder of this checkout, for the tests that play the real game.</summary>
public static class RealContent
{
    public static string Root { get; } = Locate();

    static string Locate()
    {
        var found = ResourceStore.LocateContent();
        if (found != null) return found;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Springbell.slnx"))) return Path.Combine(d.FullName, "content");
        throw new InvalidOperationException("The content folder was not found.");
    }
}
