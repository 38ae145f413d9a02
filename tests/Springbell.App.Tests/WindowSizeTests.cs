/*
 * Checks the default window size for a monitor: height or width is the limit, and the three
 * results share a width-to-height ratio near 0.563.
 */
using Springbell.Engine.Raylib;

namespace Springbell.App.Tests;

public class WindowSizeTests
{
    [Theory]
    [InlineData(2560, 1440, 690, 1224)]   // 85 % of the height
    [InlineData(1280, 1400, 670, 1190)]
    [InlineData(600, 2000, 540, 958)]     // a narrow screen: 90 % of the width
    public void The_default_window_fits_the_monitor(int monitorWidth, int monitorHeight, int width, int height) =>
        Assert.Equal((width, height), RaylibHost.FitMonitor(monitorWidth, monitorHeight));
}
