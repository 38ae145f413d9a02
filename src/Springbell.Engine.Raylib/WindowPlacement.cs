using System.Text.Json;
using Springbell.Engine;

namespace Springbell.Engine.Raylib;

/// <summary>A monitor's area on the desktop, in screen coordinates.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was: its windowed position and size in screen coordinates (kept while it is full screen, so
/// leaving full screen restores them), and whether it was full screen. Stored as a small JSON file between runs.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    /// <summary>How much of the window must lie on one monitor for it to count as on screen.</summary>
    public const int MinVisible = 120;

    /// <summary>
    /// The placement made to fit the monitors there are now: unchanged while enough of it lies on one of them;
    /// otherwise (the monitor it was on is gone or moved) centred on <paramref name="fallback"/>, the monitor the
    /// window opens on. Either way no larger than its monitor and at least <paramref name="minWidth"/> x
    /// <paramref name="minHeight"/>.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, MonitorArea fallback, int minWidth, int minHeight)
    {
        MonitorArea? home = null;
        foreach (var m in monitors)
        {
            int w = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
            int h = Math.Min(Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
            if (w >= Math.Min(MinVisible, Width) && h >= Math.Min(MinVisible, Height)) { home = m; break; }
        }
        var on = home ?? fallback;
        int width = Math.Clamp(Width, minWidth, Math.Max(minWidth, on.Width));
        int height = Math.Clamp(Height, minHeight, Math.Max(minHeight, on.Height));
        if (home != null)
        {
            // Still on its monitor: only pulled in far enough that it fits.
            int x = Math.Clamp(X, on.X, Math.Max(on.X, on.X + on.Width - width));
            int y = Math.Clamp(Y, on.Y, Math.Max(on.Y, on.Y + on.Height - height));
            return this with { X = x, Y = y, Width = width, Height = height };
        }
        return this with { X = on.X + (on.Width - width) / 2, Y = on.Y + (on.Height - height) / 2, Width = width, Height = height };
    }

    /// <summary>The placement stored at <paramref name="path"/>, or null when there is none or it can't be read
    /// (<paramref name="problem"/> says why, for a file that is there but unusable).</summary>
    public static WindowPlacement? Load(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize(DataFile.ReadBounded(path, MaxFileBytes), WindowPlacementJson.Default.WindowPlacement);
            if (p is { Width: > 0, Height: > 0 }) return p;
            problem = "it holds no window size";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>Writes the placement through a temporary file, so a crash mid-write leaves the old one; the temporary
    /// file never stays behind, and a link in the file's place is replaced, not written through.</summary>
    public void Save(string path) =>
        DataFile.WriteReplacing(path, JsonSerializer.SerializeToUtf8Bytes(this, WindowPlacementJson.Default.WindowPlacement));

    /// <summary>A placement file is a few hundred bytes; anything past this is not one.</summary>
    const int MaxFileBytes = 64 * 1024;
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : System.Text.Json.Serialization.JsonSerializerContext;
