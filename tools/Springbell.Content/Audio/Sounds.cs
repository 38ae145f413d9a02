namespace Springbell.Content;

internal sealed record BakedSound(string Path, byte[] Wav);

/// <summary>Renders every sound to 16-bit WAV: the effects under Sounds/SE, the music under Sounds/BGM.</summary>
internal static class Sounds
{
    /// <summary>Bumped whenever a change to the synthesis changes the bytes, so <c>check</c> asks for a rebake.</summary>
    public const string SynthVersion = "synth-1";
    public const string MusicPath = "Sounds/BGM/game.wav";
    public static readonly double PeakLevel = Math.Pow(10, -3 / 20.0);

    public static IEnumerable<string> OutputPaths =>
        SoundEffects.Names.Select(n => $"Sounds/SE/{n}.wav").Append(MusicPath);

    public static IEnumerable<BakedSound> Bake()
    {
        foreach (var name in SoundEffects.Names)
            yield return new BakedSound($"Sounds/SE/{name}.wav", Wav.Encode(FinishEffect(name, SoundEffects.Render(name))));
        yield return new BakedSound(MusicPath, Wav.Encode(FinishLoop(Music.Render())));
    }

    /// <summary>
    /// Trims the silent end (60 dB under the peak), fades in and out so nothing clicks, and
    /// normalises the peak to -3 dBFS.
    /// </summary>
    internal static short[] FinishEffect(string name, double[] signal)
    {
        double peak = Peak(signal);
        if (peak == 0)
            throw new InvalidOperationException($"sound '{name}' is silent");
        int end = signal.Length;
        while (end > 1 && Math.Abs(signal[end - 1]) < peak * 1e-3)
            end--;
        // A sound still ringing at the end of its buffer is faded out over its last stretch, the
        // way a hand damps a bell; one that died away gets only a short fade.
        bool ringing = end == signal.Length;
        int fadeOutN = ringing ? Math.Max(Mix.At(0.02), (int)(end * 0.3)) : Math.Min(end / 2, Mix.At(0.02));
        end = Math.Min(signal.Length, end + fadeOutN);
        var s = signal.AsSpan(0, end).ToArray();

        int fadeInN = Math.Min(s.Length / 4, Mix.At(0.001));
        for (int i = 0; i < fadeInN; i++)
            s[i] *= Mix.RaisedCosine((double)i / fadeInN);
        for (int i = 0; i < fadeOutN; i++)
            s[s.Length - 1 - i] *= Mix.RaisedCosine((double)i / fadeOutN);
        return Quantize(s, PeakLevel / Peak(s));
    }

    /// <summary>Normalises a loop; it is already circular, so it needs no fades.</summary>
    internal static short[] FinishLoop(double[] loop) => Quantize(loop, PeakLevel / Peak(loop));

    static double Peak(ReadOnlySpan<double> s)
    {
        double peak = 0;
        foreach (var x in s)
            peak = Math.Max(peak, Math.Abs(x));
        return peak;
    }

    static short[] Quantize(ReadOnlySpan<double> s, double gain)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(s[i] * gain * 32767), -32767, 32767);
        return pcm;
    }
}
