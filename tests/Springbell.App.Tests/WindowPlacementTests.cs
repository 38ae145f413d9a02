using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

public class WindowPlacementTests
{
    static readonly MonitorArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Theory]
    // On its monitor: kept as it was.
    [InlineData(100, 50, 500, 900, 100, 50, 500, 900)]
    // On the second monitor: kept there.
    [InlineData(2000, 10, 500, 900, 2000, 10, 500, 900)]
    // Half off the right edge of the desktop, but enough of it shows: pulled in to fit.
    [InlineData(3000, 100, 500, 900, 2700, 100, 500, 900)]
    // Its monitor is gone (far right): centred on the monitor the window opens on.
    [InlineData(5000, 100, 500, 900, 710, 90, 500, 900)]
    // Only a sliver on screen: centred too.
    [InlineData(-480, 100, 500, 900, 710, 90, 500, 900)]
    // Larger than its monitor now: as large as the monitor, at its corner.
    [InlineData(10, 10, 2500, 1500, 0, 0, 1920, 1080)]
    // Smaller than the game allows: raised to the minimum.
    [InlineData(100, 100, 50, 60, 100, 100, 180, 320)]
    public void A_remembered_place_is_kept_on_a_monitor_that_is_still_there_and_moved_onto_one_otherwise(
        int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, true).FitTo(new[] { Left, Right }, Left, 180, 320);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), fitted);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"x\": 1")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 500, \"fullscreen\": false}")]
    [InlineData("[1, 2]")]
    public void A_missing_or_unusable_file_gives_no_place_and_says_why_when_it_is_there(string? text)
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "window.json");
        if (text != null) File.WriteAllText(path, text);
        Assert.Null(WindowPlacement.Load(path, out var problem));
        Assert.Equal(text == null, problem == null);
    }

    [Fact]
    public void A_saved_place_reads_back_the_same()
    {
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, "window.json");
        var p = new WindowPlacement(-30, 40, 600, 1000, true);
        p.Save(path);
        Assert.Equal(p, WindowPlacement.Load(path, out var problem));
        Assert.Null(problem);
        Assert.False(File.Exists(path + ".tmp"));
    }
}
