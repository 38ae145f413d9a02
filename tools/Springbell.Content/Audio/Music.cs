using static Springbell.Content.Instruments;

namespace Springbell.Content;

/// <summary>
/// The game's music: a calm winter piece in F major at 80 bpm, 16 bars of 4/4 (48 s exactly),
/// celesta melody over a warm pad, a soft bass and, in the second half, quiet bell arpeggios.
/// Everything that rings past the last bar, reverb included, is wrapped onto the first, so the
/// file loops without a seam.
/// </summary>
internal static class Music
{
    public const int Bpm = 80;
    public const int BeatsPerBar = 4;
    public const int Bars = 16;
    public const int SamplesPerBeat = Mix.Rate * 60 / Bpm; // 33075, exact
    public const int LoopSamples = SamplesPerBeat * BeatsPerBar * Bars;
    const double Beat = 60.0 / Bpm;
    const double TailSeconds = 14;

    /// <summary>Per bar: the pad voicing, the bass root, and the melody as (beat, note, length in beats).</summary>
    static readonly (string[] Pad, string Bass, (double Beat, string Note, double Len)[] Tune)[] Score =
    [
        // A: F Dm Bb C
        (["A3", "C4", "F4"], "F2", [(0, "C5", 1), (1, "A4", 0.5), (1.5, "C5", 0.5), (2, "F5", 2)]),
        (["A3", "D4", "F4"], "D2", [(0, "D5", 1), (1, "F5", 0.5), (1.5, "D5", 0.5), (2, "A4", 2)]),
        (["Bb3", "D4", "F4"], "Bb1", [(0, "F5", 1), (1, "D5", 1), (2, "C5", 1), (3, "Bb4", 1)]),
        (["G3", "C4", "E4"], "C2", [(0, "G4", 1), (1, "C5", 1), (2, "E5", 2)]),
        // A': F Am Bb C
        (["A3", "C4", "F4"], "F2", [(0, "A5", 1), (1, "G5", 0.5), (1.5, "F5", 0.5), (2, "C5", 2)]),
        (["A3", "C4", "E4"], "A1", [(0, "E5", 1), (1, "C5", 0.5), (1.5, "A4", 0.5), (2, "E5", 2)]),
        (["Bb3", "D4", "F4"], "Bb1", [(0, "D5", 1), (1, "F5", 1), (2, "Bb5", 1), (3, "A5", 0.5), (3.5, "G5", 0.5)]),
        (["G3", "C4", "E4"], "C2", [(0, "G5", 3)]),
        // B: Dm Bb F C
        (["A3", "D4", "F4"], "D2", [(0, "A5", 1.5), (1.5, "F5", 0.5), (2, "D5", 1), (3, "F5", 1)]),
        (["Bb3", "D4", "F4"], "Bb1", [(0, "D5", 1.5), (1.5, "Bb4", 0.5), (2, "F5", 2)]),
        (["A3", "C4", "F4"], "F2", [(0, "C5", 1), (1, "F5", 0.5), (1.5, "G5", 0.5), (2, "A5", 2)]),
        (["G3", "C4", "E4"], "C2", [(0, "G5", 1), (1, "E5", 1), (2, "C5", 2)]),
        // C: Bb Am Gm7 Csus4-C, leading back to the top
        (["Bb3", "D4", "F4"], "Bb1", [(0, "D5", 1), (1, "F5", 1), (2, "Bb5", 2)]),
        (["A3", "C4", "E4"], "A1", [(0, "A5", 1), (1, "G5", 0.5), (1.5, "F5", 0.5), (2, "E5", 1), (3, "C5", 1)]),
        (["G3", "Bb3", "D4", "F4"], "G1", [(0, "Bb4", 1), (1, "D5", 1), (2, "F5", 1), (3, "G5", 1)]),
        (["G3", "C4"], "C2", [(0, "C5", 2)]),
    ];

    public static double[] Render()
    {
        var mix = new Mix(LoopSamples + Mix.At(TailSeconds));
        var rng = new Noise(0xF00D);
        double bar = Beat * BeatsPerBar;

        for (int b = 0; b < Score.Length; b++)
        {
            var (pad, bass, tune) = Score[b];
            double t0 = b * bar;

            foreach (var note in pad)
                Pad(mix, t0, bar, Hz(note), 0.085, attack: 1.1, release: 2.0);
            if (b == Bars - 1)
            {
                // Csus4 for two beats, resolving to C for the last two
                Pad(mix, t0, 2 * Beat, Hz("F4"), 0.085, attack: 1.1, release: 0.8);
                Pad(mix, t0 + 2 * Beat, 2 * Beat, Hz("E4"), 0.085, attack: 0.5, release: 2.0);
            }

            Bass(mix, t0, 2 * Beat, Hz(bass), 0.16);
            Bass(mix, t0 + 2 * Beat, 1.5 * Beat, Hz(bass) * 1.5, 0.09);

            foreach (var (beat, note, len) in tune)
            {
                double vel = 0.34 * (beat % 1 == 0 ? 1 : 0.8) * rng.Range(0.9, 1.05);
                Celesta(mix, t0 + beat * Beat, Hz(note), vel, 0.7 + 0.25 * len);
                if (beat == 0)
                    Bar(mix, t0, Hz(note) * 2, 0.05, 0.9);
            }

            if (b >= 8)
            {
                // quiet chord-tone arpeggio, off the beat, two octaves up
                for (int k = 0; k < 4; k++)
                {
                    var tone = pad[k % pad.Length];
                    Bar(mix, t0 + (k + 0.5) * Beat, Hz(tone) * 4, 0.045 * rng.Range(0.8, 1.1), 0.6);
                }
            }
        }

        // Wrap everything that rings past the loop point onto the start.
        var loop = new double[LoopSamples];
        for (int i = 0; i < mix.Length; i++)
            loop[i % LoopSamples] += mix.S[i];

        var warm = Biquad.LowPass(7000);
        for (int pass = 0; pass < 2; pass++)
        {
            // two passes so the filter's state at the start is the one the end leaves behind
            for (int i = 0; i < loop.Length; i++)
            {
                double y = warm.Process(loop[i]);
                if (pass == 1)
                    loop[i] = y;
            }
        }
        Reverb.AddToLoop(loop, 0.5, room: 0.9, damp: 0.3);
        return loop;
    }
}
