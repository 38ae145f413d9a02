namespace Springbell.Content;

/// <summary>Seeded noise (xorshift32): the same seed gives the same numbers everywhere.</summary>
internal sealed class Noise(uint seed)
{
    uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextUInt() >> 8) * (1.0 / 16777216.0);

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => Next() * 2 - 1;

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();
}

/// <summary>RBJ biquad filter, direct form I.</summary>
internal sealed class Biquad
{
    readonly double _b0, _b1, _b2, _a1, _a2;
    double _x1, _x2, _y1, _y2;

    Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public static Biquad LowPass(double freq, double q = 0.7071)
    {
        var (cos, alpha) = Coefficients(freq, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(double freq, double q = 0.7071)
    {
        var (cos, alpha) = Coefficients(freq, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB peak gain.</summary>
    public static Biquad BandPass(double freq, double q)
    {
        var (cos, alpha) = Coefficients(freq, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    static (double Cos, double Alpha) Coefficients(double freq, double q)
    {
        double w = 2 * Math.PI * Math.Min(freq, Wav.SampleRate * 0.45) / Wav.SampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    public void Process(Span<double> signal)
    {
        for (int i = 0; i < signal.Length; i++)
            signal[i] = Process(signal[i]);
    }
}

/// <summary>
/// A small mono plate (parallel damped combs into series all-passes). Its tail is about two
/// seconds; <see cref="ProcessLoop"/> plays a looping signal through it so the tail wraps round.
/// </summary>
internal sealed class Reverb
{
    static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllPassLengths = [556, 441, 341, 225];

    readonly double[][] _combs;
    readonly int[] _combPos;
    readonly double[] _combLow;
    readonly double[][] _allPasses;
    readonly int[] _allPassPos;
    readonly double _feedback, _damp;

    public Reverb(double room = 0.84, double damp = 0.25)
    {
        _feedback = room;
        _damp = damp;
        _combs = CombLengths.Select(n => new double[n]).ToArray();
        _combPos = new int[CombLengths.Length];
        _combLow = new double[CombLengths.Length];
        _allPasses = AllPassLengths.Select(n => new double[n]).ToArray();
        _allPassPos = new int[AllPassLengths.Length];
    }

    public double Process(double input)
    {
        double x = input * 0.015, sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            var buf = _combs[c];
            ref int p = ref _combPos[c];
            double y = buf[p];
            _combLow[c] = y * (1 - _damp) + _combLow[c] * _damp;
            buf[p] = x + _combLow[c] * _feedback;
            if (++p == buf.Length) p = 0;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var buf = _allPasses[a];
            ref int p = ref _allPassPos[a];
            double delayed = buf[p];
            buf[p] = sum + delayed * 0.5;
            sum = delayed - sum;
            if (++p == buf.Length) p = 0;
        }
        return sum;
    }

    /// <summary>Adds the reverb of a one-shot signal (which must have room for the tail) into it.</summary>
    public static void AddTo(double[] signal, double wet, double room = 0.84, double damp = 0.25)
    {
        var r = new Reverb(room, damp);
        for (int i = 0; i < signal.Length; i++)
            signal[i] += wet * r.Process(signal[i]);
    }

    /// <summary>
    /// Adds the steady-state reverb of a signal that repeats forever: the loop is played through
    /// twice and the second pass kept, so the start of the loop carries the tail of its own end.
    /// </summary>
    public static void AddToLoop(double[] loop, double wet, double room = 0.84, double damp = 0.25)
    {
        var r = new Reverb(room, damp);
        for (int i = 0; i < loop.Length; i++)
            r.Process(loop[i]);
        var wetSignal = new double[loop.Length];
        for (int i = 0; i < loop.Length; i++)
            wetSignal[i] = r.Process(loop[i]);
        for (int i = 0; i < loop.Length; i++)
            loop[i] += wet * wetSignal[i];
    }
}
