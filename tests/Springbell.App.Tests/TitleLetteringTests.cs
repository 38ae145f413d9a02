namespace Springbell.App.Tests;

/// <summary>
/// The title's red lettering read from the window, at the widths where a glyph of it once went missing (in Chinese,
/// where each character is one cell; an English title is drawn from the Latin font at sizes the coverage test checks). The lettering
/// is found as the largest band of rows of its red in the window's middle; each character's cell (the lettering is
/// centred, one em per character, an em about the height of its ink) must hold its share of that red.
/// </summary>
public class TitleLetteringTests
{
    static readonly (int r, int g, int b) Red = (0xD9, 0x53, 0x4F);

    [SkippableTheory]
    [InlineData(600)]
    [InlineData(640)]
    public void The_title_lettering_is_drawn_whole(int width)
    {
        Skip.If(!DriverProcess.HasDisplay && DriverProcess.Xvfb == null, "No display and no xvfb-run: the window test needs one of them (Debian: apt-get install xvfb).");
        int height = width * 1136 / 640;
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "title.png");
        var (code, lines, errors) = DriverProcess.Run($"idle\nshot {shot}\ntext LogoText\nquit\n",
            new[] { "--data-dir", Path.Combine(dir.Path, "data"), "--set", "network=offline", "--set", "language=zh-Hans", "--set", $"window.width={width}", "--set", $"window.height={height}" },
            window: true);
        Assert.True(code == 0, $"exit code {code}; standard error:\n{errors}");
        Assert.StartsWith("ok ", lines[2]);
        var text = lines[2][3..];
        var (w, h, pixels) = WindowTests.ReadPng(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (w, h));

        var counts = CellCoverage(pixels, w, h, text.Length, out var band);
        var report = $"'{text}' at {width} x {height}, rows {band.top}-{band.bottom}: red pixels per character {string.Join(", ", counts)}";
        Assert.True(band.bottom - band.top >= 12, "no lettering found: " + report);
        Assert.True(counts.All(c => c >= counts.Max() * 0.35), "a character of the title is missing or cut: " + report);
        Assert.DoesNotContain("Failed to package", errors);
    }

    /// <summary>The lettering's red pixels in each of <paramref name="chars"/> cells, centred on the window's middle.</summary>
    static int[] CellCoverage(int[] pixels, int w, int h, int chars, out (int top, int bottom) band)
    {
        // The middle third of the window's upper half, where the logo sits; red counted per row.
        int x0 = w / 3, x1 = w - w / 3;
        var rows = new int[h / 2];
        for (int y = 0; y < rows.Length; y++)
            for (int x = x0; x < x1; x++)
                if (IsRed(pixels[y * w + x])) rows[y]++;
        // The band of consecutive red rows with the most red in it is the lettering (the bell's bow and the berries
        // are smaller).
        band = (0, 0);
        int best = 0;
        for (int y = 0; y < rows.Length;)
        {
            if (rows[y] == 0) { y++; continue; }
            int start = y, sum = 0;
            while (y < rows.Length && rows[y] > 0) sum += rows[y++];
            if (sum > best) (best, band) = (sum, (start, y));
        }
        float em = (band.bottom - band.top) * 1.1f;
        float left = w / 2f - chars * em / 2;
        var counts = new int[chars];
        for (int y = band.top; y < band.bottom; y++)
            for (int x = Math.Max(0, (int)left); x < Math.Min(w, (int)(left + chars * em)); x++)
                if (IsRed(pixels[y * w + x])) counts[Math.Clamp((int)((x - left) / em), 0, chars - 1)]++;
        return counts;
    }

    static bool IsRed(int p) =>
        Math.Abs((p >> 16 & 0xFF) - Red.r) < 40 && Math.Abs((p >> 8 & 0xFF) - Red.g) < 40 && Math.Abs((p & 0xFF) - Red.b) < 40;
}
