/*
 * Swaps a RecordingOpener into a TestWorld's urlOpener, so the asserts can see exactly which
 * addresses Application.OpenURL lets through and in what form.
 */
using Springbell.Engine;
using Springbell.Tests.Support;

namespace Springbell.Engine.Tests.Services;

public class OpenUrlTests
{
    [Theory]
    [InlineData("https://example.com/a?b=1", true)]
    [InlineData("market://details?id=com.example.game", true)]
    [InlineData("itms-apps://apps.apple.com/app/id1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("/usr/bin/xterm", false)]
    public void Only_web_and_store_addresses_reach_the_opener_unchanged(string url, bool opens)
    {
        using var t = new TestWorld();
        var fake = new RecordingOpener();
        t.World.app.urlOpener = fake;
        Application.OpenURL(url);
        if (opens) Assert.Equal(new[] { url }, fake.opened);
        else
        {
            // Nothing may reach the opener, and the refusal must be logged as a warning that
            // quotes the address, so a silent drop fails too.
            Assert.Empty(fake.opened);
            Assert.Contains(t.Logs, e => e.Level == LogLevel.Warning && e.Text.Contains(url));
        }
    }
}
