using System.Buffers.Binary;
using System.IO.Compression;

namespace Springbell.App.Tests;

/// <summary>
/// The real program in a real window: started with --drive (under xvfb-run when there is no display),
/// "idle" as the first command waits for the title, and "shot" then writes a PNG of the window's size
/// that shows it.
/// Where ALSA is installed its null device stands in for a sound card, so the audio device path runs too.
/// </summary>
public class WindowTests
{
    const int Width = 360, Height = 640;

    [SkippableFact]
    public void The_window_shows_the_title_after_a_first_idle_and_a_shot_is_a_png_of_it()
    {
        Skip.If(!DriverProcess.HasDisplay && DriverProcess.Xvfb == null, "No display and no xvfb-run: the window test needs one of them (Debian: apt-get install xvfb).");

        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var env = new Dictionary<string, string>();
        bool alsa = OperatingSystem.IsLinux() && new[] { "/usr/lib/x86_64-linux-gnu/libasound.so.2", "/lib/x86_64-linux-gnu/libasound.so.2", "/usr/lib64/libasound.so.2" }.Any(File.Exists);
        if (alsa) env["ALSA_CONFIG_PATH"] = dir.File("asound.conf", "pcm.!default { type null }\n");
        var (code, lines, errors) = DriverProcess.Run($"idle\nshot {shot}\nscene\nquit\n",
            new[] { "--data-dir", Path.Combine(dir.Path, "data"), "--set", "network=offline", "--set", $"window.width={Width}", "--set", $"window.height={Height}" },
            window: true, env);

        Assert.True(code == 0, $"exit code {code}; standard error:\n{errors}");
        Assert.Equal(new[] { "ok", "ok " + shot, "ok TitleScene", "ok" }, lines);
        if (alsa) Assert.DoesNotContain("No audio device", errors);

        var (w, h, pixels) = ReadPng(File.ReadAllBytes(shot));
        Assert.Equal((Width, Height), (w, h));
        Assert.True(pixels.Distinct().Count() > 16, "the shot is (nearly) one flat colour");
        // The title's snowy picture, not the black of a frame before it (or of a fade over it).
        double brightness = pixels.Average(p => ((p >> 16 & 0xFF) + (p >> 8 & 0xFF) + (p & 0xFF)) / 3.0);
        Assert.True(brightness > 80, $"the shot is dark (mean brightness {brightness:F0} of 255)");
    }

    /// <summary>Size and RGBA pixels (as one int each) of an 8-bit RGBA or RGB PNG without interlacing.</summary>
    internal static (int width, int height, int[] pixels) ReadPng(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= png.Length;)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                channels = data[9] switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException("colour type " + data[9]) };
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            pos += 12 + len;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new int[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Array.Copy(bytes, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = cur[x * channels] << 16 | cur[x * channels + 1] << 8 | cur[x * channels + 2];
            (prev, cur) = (cur, prev);
        }
        return (width, height, pixels);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
