/*
 * Checks how TesselNativeShare puts a picture on disk and the share text on the clipboard. Sharing
 * finishes some time after the call, so each test runs the host for 0.3 s before it looks at the
 * results. StillScreen stands in for the display, and ServiceWorld provides the data folder and
 * the device or editor profile.
 */
using Springbell.Engine;
using Springbell.Platform;

namespace Springbell.Game.Tests.Services;

public class NativeShareTests
{
    /// <summary>
    /// Returns the same opaque 16 by 8 image each time, four bytes per pixel and 512 in all, and
    /// counts how often it was asked.
    /// </summary>
    sealed class StillScreen : IScreenCapture
    {
        public int captures;
        public PixelImage? Capture()
        {
            captures++;
            var rgba = new byte[16 * 8 * 4];
            for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = 0x2E; rgba[i + 1] = 0x4A; rgba[i + 2] = 0x6B; rgba[i + 3] = 255; }
            return new PixelImage(16, 8, rgba);
        }
    }

    static string Picture(ServiceWorld w) => Path.Combine(w.DataDir, "datas", "screencapture.jpg");

    [Fact]
    public void A_screenshot_is_saved_as_jpeg_then_shared_with_the_text()
    {
        using var w = new ServiceWorld();
        var screen = new StillScreen();
        PlatformConfig.screenCapture = screen;
        TesselNativeShare.Instance.ShareScreenShot("雪山", "来逃脱吧", "https://example.com");
        Assert.Equal(1, w.Count("create temp screenshot directory"));
        // The folder is logged at once but the text is not yet shared, which shows that the rest
        // happens in later frames.
        Assert.Null(PlatformConfig.clipboard.GetText());

        w.Host.RunSeconds(0.3f);
        Assert.Equal(1, screen.captures);
        var jpeg = File.ReadAllBytes(Picture(w));
        // FF D8 is the marker that opens a JPEG stream.
        Assert.Equal((0xFF, 0xD8), (jpeg[0], jpeg[1]));
        var texture = Texture.FromEncoded("shot", jpeg);
        // JPEG is lossy, so the size is compared and not the pixels.
        Assert.Equal((16, 8), (texture!.width, texture.height));
        Assert.Equal("【雪山】\n来逃脱吧 https://example.com", PlatformConfig.clipboard.GetText());
        w.Frames(1);
        Assert.NotNull(Node.FindByName("ShareNotice"));
    }

    [Fact]
    public void Without_a_screen_to_capture_the_text_is_shared_alone()
    {
        using var w = new ServiceWorld();
        // With neither a texture nor a screen capture set, no file is written and a warning is
        // logged, yet the text still goes out.
        TesselNativeShare.Instance.ShareTexture("", "来玩", "u", null);
        w.Host.RunSeconds(0.3f);
        Assert.False(File.Exists(Picture(w)));
        Assert.Contains(w.Logs, l => l.Level == LogLevel.Warning && l.Text.Contains("captured"));
        Assert.Equal("来玩 u", PlatformConfig.clipboard.GetText());
    }

    [Fact]
    public void A_jpeg_texture_is_shared_as_it_is_and_nothing_is_shared_in_the_editor()
    {
        using var w = new ServiceWorld();
        var jpeg = JpegEncoder.Encode(new StillScreen().Capture()!);
        TesselNativeShare.Instance.ShareTexture("", "d", "u", Texture.FromEncoded("pic", jpeg));
        w.Host.RunSeconds(0.3f);
        // The bytes must match exactly, which encoding the picture a second time would not
        // guarantee.
        Assert.Equal(jpeg, File.ReadAllBytes(Picture(w)));

        using var editor = new ServiceWorld(PlatformProfile.Editor);
        // Set after the editor world is built, because its constructor resets PlatformConfig. With
        // a capture available, only the profile can account for nothing being shared.
        PlatformConfig.screenCapture = new StillScreen();
        TesselNativeShare.Instance.ShareScreenShot("t", "d", "u");
        editor.Host.RunSeconds(0.3f);
        Assert.Null(PlatformConfig.clipboard.GetText());
    }
}
