namespace Springbell.Content;

/// <summary>The voices the effects and the music are played on.</summary>
internal static class Instruments
{
    public static double Hz(string note)
    {
        // "C4", "F#5", "Bb3": A4 = 440 Hz.
        int letter = "C D EF G A B".IndexOf(char.ToUpperInvariant(note[0]));
        if (letter < 0)
            throw new ArgumentException($"not a note: {note}");
        int i = 1, semitone = letter;
        if (note[i] == '#') { semitone++; i++; }
        else if (note[i] == 'b') { semitone--; i++; }
        int octave = int.Parse(note[i..], System.Globalization.CultureInfo.InvariantCulture);
        int midi = (octave + 1) * 12 + semitone;
        return 440 * Math.Pow(2, (midi - 69) / 12.0);
    }

    /// <summary>Celesta-like pluck: a round fundamental, soft upper partials and a quick metallic tick.</summary>
    public static void Celesta(Mix mix, double t, double freq, double vel, double ring = 1.0)
    {
        double d = ring * 1.1 * Math.Pow(440 / freq, 0.3);
        mix.Partial(t, freq, vel, d, 0.002);
        mix.Partial(t, freq * 2, vel * 0.26, d * 0.42, 0.002);
        mix.Partial(t, freq * 3, vel * 0.09, d * 0.2, 0.002);
        mix.Partial(t, freq * 4.07, vel * 0.06, 0.05, 0.001);
    }

    /// <summary>Free bar (chime, glockenspiel): inharmonic partials that die away high first.</summary>
    public static void Bar(Mix mix, double t, double freq, double vel, double decay = 1.2)
    {
        mix.Partial(t, freq, vel, decay, 0.0015);
        mix.Partial(t, freq * 2.756, vel * 0.28, decay * 0.35, 0.0015);
        mix.Partial(t, freq * 5.404, vel * 0.09, decay * 0.15, 0.001);
        mix.Partial(t, freq * 8.933, vel * 0.03, decay * 0.07, 0.001);
    }

    /// <summary>A clear hand bell: twelfth-tuned partials with a slow shimmer between two close fundamentals.</summary>
    public static void HandBell(Mix mix, double t, double freq, double vel, double decay = 2.2)
    {
        mix.Partial(t, freq, vel * 0.6, decay, 0.001);
        mix.Partial(t, freq + 1.3, vel * 0.4, decay, 0.001);
        mix.Partial(t, freq * 2.01, vel * 0.3, decay * 0.6, 0.001);
        mix.Partial(t, freq * 3.0, vel * 0.42, decay * 0.5, 0.001);
        mix.Partial(t, freq * 4.17, vel * 0.1, decay * 0.22, 0.001);
        mix.Partial(t, freq * 5.43, vel * 0.07, decay * 0.14, 0.001);
        mix.Partial(t, freq * 6.8, vel * 0.04, decay * 0.08, 0.0008);
    }

    /// <summary>Soft mallet on wood: a short round tone with a hollow fourth partial.</summary>
    public static void Marimba(Mix mix, double t, double freq, double vel)
    {
        mix.Partial(t, freq, vel, 0.45, 0.0015);
        mix.Partial(t, freq * 3.93, vel * 0.22, 0.1, 0.001);
        mix.Partial(t, freq * 9.2, vel * 0.05, 0.03, 0.001);
    }

    static readonly double[] PadHarmonics = [1, 0.38, 0.2, 0.1, 0.05, 0.025];

    /// <summary>Warm pad: two slightly detuned, gently rolled-off voices with a slow swell and release.</summary>
    public static void Pad(Mix mix, double t, double hold, double freq, double vel, double attack = 1.0, double release = 1.8)
    {
        mix.Sustained(t, hold, freq, vel * 0.5, attack, release, PadHarmonics, -6);
        mix.Sustained(t, hold, freq, vel * 0.5, attack, release, PadHarmonics, +6);
    }

    static readonly double[] BassHarmonics = [1, 0.25, 0.06];

    /// <summary>Soft round bass that swells in quickly and fades over the note.</summary>
    public static void Bass(Mix mix, double t, double hold, double freq, double vel) =>
        mix.Sustained(t, hold, freq, vel, 0.03, 0.6, BassHarmonics);
}
