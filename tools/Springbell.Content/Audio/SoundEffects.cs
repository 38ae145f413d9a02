using static Springbell.Content.Instruments;

namespace Springbell.Content;

/// <summary>The game's sound effects, each synthesized from a few voices and seeded noise.</summary>
internal static class SoundEffects
{
    public static readonly IReadOnlyList<string> Names =
        ["tap", "item_get", "mono_in", "answer", "hazure", "animal", "special", "stone-break", "snow", "key_open", "chick", "doorbell", "bell", "Owari"];

    public static double[] Render(string name) => name switch
    {
        "tap" => Tap(),
        "item_get" => ItemGet(),
        "mono_in" => MonoIn(),
        "answer" => Answer(),
        "hazure" => Hazure(),
        "animal" => Animal(),
        "special" => Special(),
        "stone-break" => StoneBreak(),
        "snow" => Snow(),
        "key_open" => KeyOpen(),
        "chick" => Chick(),
        "doorbell" => Doorbell(),
        "bell" => Bell(),
        "Owari" => Owari(),
        _ => throw new ArgumentException($"no such sound effect: {name}"),
    };

    /// <summary>A soft click: a short falling blip over a puff of dull noise.</summary>
    static double[] Tap()
    {
        var m = new Mix(0.12);
        m.Swept(0, 0.06, t => 1400 - 500 * Math.Min(1, t / 0.02), Mix.Hit(0.001, 0.011), [1, 0.15]);
        m.Noise(0, 0.03, t => 0.35 * Mix.Hit(0.0005, 0.004)(t), new Noise(11), Biquad.LowPass(3000), Biquad.HighPass(300));
        m.Filter(Biquad.LowPass(6000));
        return m.S;
    }

    /// <summary>A bright rising chime: a quick major arpeggio on bars, topped by a ringing high note.</summary>
    static double[] ItemGet()
    {
        var m = new Mix(1.4);
        string[] notes = ["G5", "C6", "E6", "G6"];
        for (int i = 0; i < notes.Length; i++)
            Bar(m, i * 0.065, Hz(notes[i]), 0.5 + 0.08 * i, 0.35);
        Bar(m, 0.27, Hz("C7"), 0.55, 0.7);
        Celesta(m, 0.27, Hz("C6"), 0.35, 0.8);
        Reverb.AddTo(m.S, 0.35);
        return m.S;
    }

    /// <summary>A soft thud with a short wooden clunk, as of a thing dropped into the bag.</summary>
    static double[] MonoIn()
    {
        var m = new Mix(0.4);
        m.Swept(0, 0.3, t => 70 + 110 * Math.Exp(-t / 0.025), Mix.Hit(0.002, 0.07), [1, 0.3]);
        m.Partial(0.004, 330, 0.3, 0.035, 0.001);
        m.Partial(0.004, 870, 0.12, 0.018, 0.001);
        m.Noise(0, 0.06, t => 0.3 * Mix.Hit(0.001, 0.012)(t), new Noise(23), Biquad.BandPass(500, 1.2));
        m.Filter(Biquad.LowPass(2500));
        return m.S;
    }

    /// <summary>A happy rising major arpeggio ending on a ringing chord.</summary>
    static double[] Answer()
    {
        var m = new Mix(2.0);
        string[] run = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < run.Length; i++)
            Marimba(m, i * 0.09, Hz(run[i]), 0.55);
        foreach (var n in (string[])["C6", "E6", "G6"])
            Celesta(m, 0.4, Hz(n), 0.3, 0.9);
        Bar(m, 0.4, Hz("C7"), 0.18, 0.6);
        Reverb.AddTo(m.S, 0.3);
        return m.S;
    }

    static readonly double[] BuzzHarmonics = Enumerable.Range(1, 14).Select(k => 1.0 / k).ToArray();

    /// <summary>A low two-pulse buzz, rounded off so it is a gentle "no".</summary>
    static double[] Hazure()
    {
        var m = new Mix(0.7);
        foreach (var (start, len) in ((double, double)[])[(0, 0.2), (0.26, 0.26)])
        {
            Func<double, double> env = t => 0.18 * Mix.RaisedCosine(t / 0.012) * (1 - Mix.RaisedCosine((t - (len - 0.05)) / 0.05));
            m.Swept(start, len, t => 98 - 4 * t, env, BuzzHarmonics);
            m.Swept(start, len, t => 104, env, BuzzHarmonics);
        }
        m.Filter(Biquad.LowPass(1100));
        m.Filter(Biquad.LowPass(1500));
        return m.S;
    }

    /// <summary>A cute squeak: a quick upward swoop with a little wobble.</summary>
    static double[] Animal()
    {
        var m = new Mix(0.35);
        m.Swept(0, 0.24,
            t => (900 + 800 * (1 - Math.Exp(-t / 0.03)) - 900 * Math.Max(0, t - 0.14)) * (1 + 0.03 * Math.Sin(2 * Math.PI * 28 * t)),
            t => Mix.RaisedCosine(t / 0.015) * (1 - Mix.RaisedCosine((t - 0.17) / 0.07)),
            [1, 0.22, 0.06]);
        return m.S;
    }

    /// <summary>A sparkle: a shower of high pentatonic pings over a faint shimmer.</summary>
    static double[] Special()
    {
        var m = new Mix(1.6);
        var rng = new Noise(0x5BA12);
        string[] scale = ["C7", "D7", "E7", "G7", "A7", "C8"];
        for (int i = 0; i < 16; i++)
        {
            double t = i * 0.05 + rng.Range(0, 0.03);
            int degree = Math.Min(scale.Length - 1, (int)(i * scale.Length / 16.0 + rng.Range(-1, 1.5)));
            Bar(m, t, Hz(scale[Math.Max(0, degree)]), rng.Range(0.2, 0.4) * (1 - i / 24.0), 0.25);
        }
        m.Noise(0, 1.0, t => 0.03 * Math.Sin(Math.PI * Math.Min(1, t / 1.0)), new Noise(0x5BA13), Biquad.HighPass(6000), Biquad.LowPass(12000));
        Reverb.AddTo(m.S, 0.45);
        return m.S;
    }

    /// <summary>A stone cracking apart: a sharp snap, a low knock, then a scatter of small chips.</summary>
    static double[] StoneBreak()
    {
        var m = new Mix(0.9);
        var rng = new Noise(0x570E);
        m.Noise(0, 0.08, t => 0.9 * Mix.Hit(0.0003, 0.007)(t), rng, Biquad.HighPass(900), Biquad.LowPass(9000));
        m.Swept(0, 0.35, t => 55 + 60 * Math.Exp(-t / 0.03), Mix.Hit(0.001, 0.06), [1, 0.4, 0.15]);
        m.Noise(0, 0.2, t => 0.35 * Mix.Hit(0.001, 0.04)(t), rng, Biquad.BandPass(350, 0.9));
        for (int i = 0; i < 11; i++)
        {
            double t0 = 0.04 + i * 0.04 + rng.Range(0, 0.03);
            m.Noise(t0, 0.05, t => 0.3 * (1 - i / 13.0) * Mix.Hit(0.0005, rng.Range(0.005, 0.012))(t), rng, Biquad.BandPass(rng.Range(1500, 4500), 2.5));
        }
        return m.S;
    }

    /// <summary>A soft crunchy whoosh: breathy noise that swells and fades with packed-snow grains in it.</summary>
    static double[] Snow()
    {
        var m = new Mix(0.8);
        var rng = new Noise(0x5A0);
        var sweep = Biquad.BandPass(900, 0.8);
        m.Noise(0, 0.7, t => 0.5 * Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / 0.7)), 1.5), rng, sweep, Biquad.LowPass(4000));
        var grain = new Noise(0x5A1);
        for (int i = 0; i < 40; i++)
        {
            double t0 = 0.05 + grain.Next() * 0.55;
            double lvl = 0.25 * Math.Sin(Math.PI * Math.Min(1, t0 / 0.65)) * grain.Range(0.4, 1);
            m.Noise(t0, 0.02, t => lvl * Mix.Hit(0.0008, 0.003)(t), grain, Biquad.BandPass(grain.Range(1800, 3800), 1.5));
        }
        m.Filter(Biquad.LowPass(6000));
        return m.S;
    }

    static void MetalClick(Mix m, double t, double vel, Noise rng)
    {
        m.Noise(t, 0.02, x => vel * 0.6 * Mix.Hit(0.0002, 0.0025)(x), rng, Biquad.HighPass(2000));
        double[] partials = [2350, 3720, 5180, 7010];
        double[] decays = [0.04, 0.025, 0.018, 0.01];
        for (int i = 0; i < partials.Length; i++)
            m.Partial(t, partials[i], vel * 0.35 / (i + 1), decays[i], 0.0004);
    }

    /// <summary>A metallic lock: a small click as the key turns, then the bolt's clack.</summary>
    static double[] KeyOpen()
    {
        var m = new Mix(0.45);
        var rng = new Noise(0x6E7);
        MetalClick(m, 0, 0.45, rng);
        MetalClick(m, 0.13, 1.0, rng);
        m.Swept(0.13, 0.12, t => 160 + 80 * Math.Exp(-t / 0.01), Mix.Hit(0.001, 0.025), [1, 0.3]);
        return m.S;
    }

    /// <summary>A chick's chirp: two quick rising-and-falling peeps.</summary>
    static double[] Chick()
    {
        var m = new Mix(0.45);
        foreach (var (start, top) in ((double, double)[])[(0, 4100), (0.17, 4400)])
        {
            m.Swept(start, 0.1,
                t => 2900 + (top - 2900) * Math.Sin(Math.PI * Math.Min(1, t / 0.1)),
                t => Mix.RaisedCosine(t / 0.01) * (1 - Mix.RaisedCosine((t - 0.06) / 0.04)),
                [1, 0.12]);
        }
        return m.S;
    }

    /// <summary>A two-tone door chime: ding (E5), dong (C5).</summary>
    static double[] Doorbell()
    {
        var m = new Mix(2.8);
        Bar(m, 0, Hz("E5"), 0.8, 1.1);
        Bar(m, 0.6, Hz("C5"), 0.85, 1.3);
        Reverb.AddTo(m.S, 0.25);
        return m.S;
    }

    /// <summary>One clear bell stroke that rings out.</summary>
    static double[] Bell()
    {
        var m = new Mix(3.2);
        HandBell(m, 0, Hz("C6"), 0.9, 1.9);
        Reverb.AddTo(m.S, 0.25);
        return m.S;
    }

    /// <summary>A short, gentle ending fanfare in C major that settles on a long chord.</summary>
    static double[] Owari()
    {
        const double beat = 0.3;
        var m = new Mix(4.6);
        (string Note, double Beat)[] tune = [("G4", 0), ("C5", 1), ("E5", 2), ("G5", 3), ("E5", 4.5), ("G5", 5), ("C6", 6)];
        foreach (var (note, b) in tune)
            Celesta(m, b * beat, Hz(note), note == "C6" ? 0.55 : 0.45, note == "C6" ? 1.6 : 0.8);
        double end = 6 * beat;
        HandBell(m, end, Hz("C6"), 0.25, 1.6);
        foreach (var n in (string[])["C4", "E4", "G4", "C5"])
            Pad(m, end - 0.15, 1.3, Hz(n), 0.09, 0.35, 1.4);
        Bass(m, end, 1.2, Hz("C3"), 0.3);
        foreach (var (n, b) in ((string, double)[])[("C4", 0), ("F4", 2), ("G4", 4)])
            Pad(m, b * beat, 0.5, Hz(n), 0.05, 0.15, 0.4);
        Reverb.AddTo(m.S, 0.3);
        return m.S;
    }
}
