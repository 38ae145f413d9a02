/*
 * Checks the synthesized sounds as raw samples taken from the shared fixture bake. ReadPcm
 * validates the WAV header and returns the samples, so a test that uses it also checks the format.
 * The effects are tested for length, loudness and silent ends. The music is tested for whole bars
 * and for a loop point that is no rougher than the rest of the piece.
 */
using System.Buffers.Binary;
using System.Text;

namespace Springbell.Content.Tests;

[Collection(BakedCollection.Name)]
public sealed class SoundTests(BakedRoot baked)
{
    /// <summary>Reads a WAV, insisting on exactly the layout the game expects: 16-bit PCM, mono, 44100 Hz.</summary>
    static short[] ReadPcm(byte[] b, string name)
    {
        // The header is read at fixed offsets up to byte 43, so a shorter file has to stop here
        // with a clear message.
        Assert.True(b.Length >= 44, $"{name}: too short for a WAV header");
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(b, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(b, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        var format = (
            Format: BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)),
            Channels: BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)),
            Rate: BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)),
            ByteRate: BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)),
            Align: BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)),
            Bits: BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        // The fields depend on each other: one channel of 16 bits makes 2 bytes per sample, and
        // 44100 x 2 gives 88200 bytes per second.
        Assert.Equal(((short)1, (short)1, 44100, 88200, (short)2, (short)16), format);
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        // The samples must run to the end of the file, so no further chunk may follow them.
        Assert.Equal(b.Length - 44, dataBytes);
        var pcm = new short[dataBytes / 2];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2));
        return pcm;
    }

    /// <summary>
    /// Level relative to full scale: a peak of about 23200 gives -3 dB. The cast to int matters
    /// because Math.Abs throws on the short -32768. Pure silence gives minus infinity, which fails
    /// the range checks.
    /// </summary>
    static double PeakDb(short[] pcm) => 20 * Math.Log10(pcm.Max(s => Math.Abs((int)s)) / 32768.0);

    /// <summary>
    /// File name, then the shortest and longest length allowed, in seconds.
    /// </summary>
    public static TheoryData<string, double, double> Effects => new()
    {
        { "tap", 0.03, 0.25 },
        { "item_get", 0.5, 2.5 },
        { "mono_in", 0.1, 0.8 },
        { "answer", 0.6, 3 },
        { "hazure", 0.2, 1.2 },
        { "animal", 0.1, 0.8 },
        { "special", 0.5, 2.5 },
        { "stone-break", 0.2, 1.5 },
        { "snow", 0.3, 1.5 },
        { "key_open", 0.15, 1 },
        { "chick", 0.1, 0.8 },
        { "doorbell", 1, 3.5 },
        { "bell", 1, 4 },
        { "Owari", 3, 5 },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effects_are_short_mono_pcm_peaking_near_minus_3_dB_and_fading_at_both_ends(string name, double minSeconds, double maxSeconds)
    {
        var pcm = ReadPcm(baked.Content[$"Sounds/SE/{name}.wav"], name);
        Assert.InRange(pcm.Length / 44100.0, minSeconds, maxSeconds);
        Assert.InRange(PeakDb(pcm), -3.5, -2.5);
        // no click: the first and last few milliseconds start from and return to silence
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
        // A limit of 300 is about 1% of full scale. Three samples last under 0.1 ms and twenty
        // about 0.45 ms, so an effect may still start sharply but has to end more gently.
        Assert.True(pcm.Take(3).All(s => Math.Abs((int)s) < 300), $"{name} starts with a jump");
        Assert.True(pcm.TakeLast(20).All(s => Math.Abs((int)s) < 300), $"{name} ends with a jump");
    }

    [Fact]
    public void Every_effect_is_its_own_sound()
    {
        var hashes = SoundEffects.Names.Select(n => Hashing.Sha256(baked.Content[$"Sounds/SE/{n}.wav"])).ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
        // The one extra file is the music, so a stray file under Sounds/ fails here.
        Assert.Equal(SoundEffects.Names.Count + 1, baked.Content.Keys.Count(k => k.StartsWith("Sounds/", StringComparison.Ordinal)));
    }

    [Fact]
    public void Music_is_a_whole_number_of_bars_between_30_and_60_seconds()
    {
        var pcm = ReadPcm(baked.Content["Sounds/BGM/game.wav"], "game");
        Assert.InRange(pcm.Length / 44100.0, 30, 60);
        // Integer division gives whole samples per beat before the multiplication. At 120 beats
        // per minute, for example, a beat is 22050 samples and a bar of four is 88200.
        int bar = 44100 * 60 / Music.Bpm * Music.BeatsPerBar;
        Assert.Equal(0, pcm.Length % bar);
        Assert.InRange(PeakDb(pcm), -3.5, -2.5);
    }

    [Fact]
    public void Music_loops_without_a_seam()
    {
        var pcm = ReadPcm(baked.Content["Sounds/BGM/game.wav"], "game");
        var steps = new int[pcm.Length - 1];
        for (int i = 0; i < steps.Length; i++)
            steps[i] = Math.Abs(pcm[i + 1] - pcm[i]);
        Array.Sort(steps);
        // The 99th percentile stands for an ordinary step between neighbours, so a few sharp
        // attacks in the music do not loosen the limit.
        int ordinary = steps[(int)(steps.Length * 0.99)];

        // In a loop the first sample follows the last, so this is the step a listener would hear
        // there.
        int seam = Math.Abs(pcm[0] - pcm[^1]);
        Assert.True(seam <= ordinary, $"the loop point jumps by {seam}, ordinary steps are up to {ordinary}");
        // the slope carries on too: the step into the seam is like the steps either side of it
        int before = pcm[^1] - pcm[^2], across = pcm[0] - pcm[^1], after = pcm[1] - pcm[0];
        // Compares changes of slope: steps of 10, 12 and 11 differ by 2 and 1, and both must stay
        // within an ordinary step.
        Assert.True(Math.Abs(across - before) <= ordinary && Math.Abs(after - across) <= ordinary,
            $"slope breaks at the loop point: {before}, {across}, {after}");

        // what rings past the end was folded onto the start, so the start is not silent
        double Rms(IEnumerable<short> s) => Math.Sqrt(s.Average(x => (double)x * x));
        // 2205 samples are 50 ms. The start needs more than a fifth of the level of the end.
        Assert.True(Rms(pcm.Take(2205)) > 0.2 * Rms(pcm.TakeLast(2205)), "the start of the loop lacks the tail of its end");
    }
}
