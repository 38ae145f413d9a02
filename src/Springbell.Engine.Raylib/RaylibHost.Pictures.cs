using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Springbell.Engine.Raylib;

// Pictures of the window: F12's screenshots, the driver's shot and the off-screen drawing of benchmarks.
public sealed partial class RaylibHost
{
    void SaveScreenshot()
    {
        var dir = options.ScreenshotDirectory!;
        var path = Path.Combine(dir, $"springbell-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (!screenshotsRefused)
        {
            try
            {
                DataFile.RefuseLink(dir);
                Directory.CreateDirectory(dir);
                using (var file = DataFile.Create(path)) file.Write(FrameCapture.EncodePng(FrameCapture.ReadWindow()));
                log.Write(LogLevel.Log, $"Screenshot saved to '{path}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Warning, $"Screenshot couldn't be saved to '{path}': {e.Message}");
            }
        }
        if (nativeShotsDirectory != null) RemoveNativeShots(nativeShotsDirectory);
    }

    static void RemoveNativeShots(string dir)
    {
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "screenshot???.png")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Draws the world as it is now (without stepping it) into the window, writes a PNG of it and presents it.</summary>
    public void Shot(string path)
    {
        if (world == null) throw new InvalidOperationException("Attach a world first.");
        RL.BeginDrawing();
        FramePixels pixels;
        try
        {
            Draw();
            pixels = FrameCapture.ReadWindow();
        }
        finally
        {
            RL.EndDrawing();
            FramesPresented++;
        }
        FrameCapture.WritePng(pixels, path);
    }

    /// <summary>The world as it is now, drawn into an off-screen picture of the window's size.</summary>
    public FramePixels RenderOffscreen()
    {
        if (world == null) throw new InvalidOperationException("Attach a world first.");
        var target = RL.LoadRenderTexture(width, height);
        try
        {
            RL.BeginTextureMode(target);
            Rlgl.LoadIdentity();
            RL.ClearBackground(new RColor(0, 0, 0, 255));
            Renderer.Draw(world, width, height);
            RL.EndTextureMode();
            return FrameCapture.ReadTexture(target);
        }
        finally { RL.UnloadRenderTexture(target); }
    }
}
