namespace Springbell.Content;

/// <summary>A mono mix buffer at 44100 Hz that voices add into.</summary>
internal sealed class Mix
{
    public const int Rate = Wav.SampleRate;

    public Mix(double seconds) : this((int)Math.Ceiling(seconds * Rate)) { }

    public Mix(int samples) => S = new double[samples];

    public double[] S { get; }
    public int Length => S.Length;

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// A sine partial with a short linear attack and an exponential decay (<paramref name="decay"/>
    /// seconds to 1/e), rendered until it falls 80 dB below its start or the buffer ends.
    /// </summary>
    public void Partial(double start, double freq, double amp, double decay, double attack = 0.002)
    {
        if (freq <= 0 || freq >= Rate * 0.45 || amp == 0)
            return;
        int i0 = At(start);
        double w = 2 * Math.PI * freq / Rate;
        double cw = Math.Cos(w), sw = Math.Sin(w);
        double re = 1, im = 0; // rotating phasor: im is the sine
        double env = 1, fall = Math.Exp(-1.0 / (decay * Rate));
        int attackN = Math.Max(1, (int)(attack * Rate));
        for (int n = 0; ; n++)
        {
            int i = i0 + n;
            if (i >= S.Length || (n > attackN && env < 1e-4))
                break;
            double a = n < attackN ? (double)n / attackN : 1;
            if (i >= 0)
                S[i] += amp * env * a * im;
            double nre = re * cw - im * sw;
            im = re * sw + im * cw;
            re = nre;
            env *= fall;
            if ((n & 1023) == 1023)
            {
                double mag = Math.Sqrt(re * re + im * im);
                re /= mag;
                im /= mag;
            }
        }
    }

    /// <summary>
    /// A sustained tone: harmonics of <paramref name="freq"/> (amplitude of harmonic k = <paramref name="harmonics"/>[k-1]),
    /// raised-cosine attack to full level, held until <paramref name="hold"/> seconds, raised-cosine release.
    /// </summary>
    public void Sustained(double start, double hold, double freq, double amp, double attack, double release, ReadOnlySpan<double> harmonics, double detuneCents = 0)
    {
        int i0 = At(start);
        int attackN = Math.Max(1, (int)(attack * Rate)), holdN = Math.Max(attackN, (int)(hold * Rate)), releaseN = Math.Max(1, (int)(release * Rate));
        int total = holdN + releaseN;
        double f = freq * Math.Pow(2, detuneCents / 1200);
        int count = 0;
        Span<double> cw = stackalloc double[harmonics.Length], sw = stackalloc double[harmonics.Length];
        Span<double> re = stackalloc double[harmonics.Length], im = stackalloc double[harmonics.Length], h = stackalloc double[harmonics.Length];
        for (int k = 0; k < harmonics.Length; k++)
        {
            double fk = f * (k + 1);
            if (fk >= Rate * 0.45)
                break;
            double w = 2 * Math.PI * fk / Rate;
            cw[count] = Math.Cos(w);
            sw[count] = Math.Sin(w);
            re[count] = 1;
            im[count] = 0;
            h[count] = amp * harmonics[k];
            count++;
        }
        var rise = new CosineRamp(attackN);
        var fall = new CosineRamp(releaseN);
        for (int n = 0; n < total; n++)
        {
            int i = i0 + n;
            if (i >= S.Length)
                break;
            double env = n < attackN ? rise.Next() : n < holdN ? 1 : 1 - fall.Next();
            double sum = 0;
            for (int k = 0; k < count; k++)
            {
                sum += h[k] * im[k];
                double nre = re[k] * cw[k] - im[k] * sw[k];
                im[k] = re[k] * sw[k] + im[k] * cw[k];
                re[k] = nre;
            }
            if (i >= 0)
                S[i] += env * sum;
            if ((n & 1023) == 1023)
            {
                for (int k = 0; k < count; k++)
                {
                    double mag = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
                    re[k] /= mag;
                    im[k] /= mag;
                }
            }
        }
    }

    /// <summary>Successive values of <see cref="RaisedCosine"/> at n/length, n = 0, 1, ..., by rotation rather than a cosine per sample.</summary>
    struct CosineRamp(int length)
    {
        readonly double _c = Math.Cos(Math.PI / length), _s = Math.Sin(Math.PI / length);
        double _re = 1, _im = 0;

        public double Next()
        {
            double value = 0.5 - 0.5 * _re;
            double nre = _re * _c - _im * _s;
            _im = _re * _s + _im * _c;
            _re = nre;
            return value;
        }
    }

    /// <summary>
    /// A tone whose pitch and level follow functions of time since its start (seconds), with the
    /// given harmonic amplitudes.
    /// </summary>
    public void Swept(double start, double duration, Func<double, double> freqAt, Func<double, double> levelAt, ReadOnlySpan<double> harmonics)
    {
        int i0 = At(start), count = (int)(duration * Rate);
        double phase = 0;
        for (int n = 0; n < count; n++)
        {
            int i = i0 + n;
            if (i >= S.Length)
                break;
            double t = (double)n / Rate, level = levelAt(t), sum = 0;
            for (int k = 0; k < harmonics.Length; k++)
                sum += harmonics[k] * Math.Sin((k + 1) * phase);
            if (i >= 0)
                S[i] += level * sum;
            phase += 2 * Math.PI * freqAt(t) / Rate;
            if (phase > 2 * Math.PI * 1000)
                phase -= 2 * Math.PI * 1000;
        }
    }

    /// <summary>Filtered seeded noise shaped by a level function of time since its start.</summary>
    public void Noise(double start, double duration, Func<double, double> levelAt, Noise rng, params Biquad[] filters)
    {
        int i0 = At(start), count = (int)(duration * Rate);
        for (int n = 0; n < count; n++)
        {
            double x = rng.Signed();
            foreach (var f in filters)
                x = f.Process(x);
            int i = i0 + n;
            if (i >= 0 && i < S.Length)
                S[i] += levelAt((double)n / Rate) * x;
        }
    }

    /// <summary>0 at 0, 1 at 1, flat at both ends.</summary>
    public static double RaisedCosine(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);

    /// <summary>A decay envelope with a short linear attack: 0 at t=0, 1 at <paramref name="attack"/>, then e^(-t/decay).</summary>
    public static Func<double, double> Hit(double attack, double decay) =>
        t => t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    public void Filter(Biquad filter) => filter.Process(S);
}
