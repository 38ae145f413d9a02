using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Springbell.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Springbell.Bench;

/// <summary>
/// Decoding an atlas file into the 8-bit RGBA pixels its upload reads, on one thread: the game's decoder for the
/// atlases the content tool bakes, against raylib's general one with its conversion to RGBA (what was used before).
/// The title's atlas is decoded while the window opens at start; a room's is decoded ahead on a worker when it comes
/// one move away. No display needed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class PictureDecodeBenchmarks
{
    [Params("TitleTexture", "RoomTexture3")]
    public string Atlas = "";

    string path = "";

    [GlobalSetup]
    public void Setup()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        path = Path.Combine(Repository.Root(), "content", "Images", Atlas + ".png");
    }

    [Benchmark(Baseline = true, Description = "raylib")]
    public int Raylib()
    {
        var img = RL.LoadImage(path);
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        int w = img.Width;
        RL.UnloadImage(img);
        return w;
    }

    [Benchmark(Description = "the game's decoder")]
    public int Game()
    {
        var img = PngPixels.Decode(path);
        int w = img.Width;
        RL.UnloadImage(img);
        return w;
    }
}
