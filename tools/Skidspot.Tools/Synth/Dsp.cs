namespace Skidspot.Tools.Synth;

/// <summary>A seeded xorshift generator: every sound renders the same, byte for byte, on every run.</summary>
public sealed class Rng
{
    private uint _state;

    public Rng(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => NextUInt() / 4294967296.0;

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Next() * 2.0 - 1.0;

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();
}

/// <summary>Small signal-processing kit: oscillators, envelopes, filters, a reverb, mixing helpers.</summary>
public static class Dsp
{
    public const double Tau = Math.PI * 2.0;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2.0, (note - 69.0) / 12.0);

    public static double Db(double db) => Math.Pow(10.0, db / 20.0);

    public static int Samples(double seconds, int rate) => (int)Math.Round(seconds * rate);

    /// <summary>Band-limited correction for a discontinuity at phase 0 (polyBLEP).</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Band-limited sawtooth at phase <paramref name="phase"/> (0 to 1) with phase step <paramref name="dt"/>.</summary>
    public static double Saw(double phase, double dt) => 2.0 * phase - 1.0 - PolyBlep(phase, dt);

    /// <summary>Band-limited pulse with duty <paramref name="width"/>.</summary>
    public static double Pulse(double phase, double dt, double width = 0.5)
    {
        double v = phase < width ? 1.0 : -1.0;
        v += PolyBlep(phase, dt);
        double p2 = phase - width;
        if (p2 < 0) p2 += 1.0;
        v -= PolyBlep(p2, dt);
        return v;
    }

    /// <summary>Triangle from phase (naive; only used at low pitches where aliasing is inaudible).</summary>
    public static double Triangle(double phase) => 4.0 * Math.Abs(phase - 0.5) - 1.0;

    /// <summary>Attack-decay-sustain-release envelope at time <paramref name="t"/> for a note held <paramref name="hold"/> seconds.</summary>
    public static double Adsr(double t, double hold, double a, double d, double s, double r)
    {
        if (t < 0) return 0;
        double level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1.0 - (1.0 - s) * ((t - a) / d);
        else level = s;
        if (t >= hold)
        {
            double atRelease = Adsr(hold - 1e-9, double.MaxValue, a, d, s, r);
            double k = (t - hold) / r;
            level = k >= 1 ? 0 : atRelease * (1.0 - k) * (1.0 - k);
        }
        return level;
    }

    /// <summary>A quick linear attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double Perc(double t, double attack, double tau)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / tau);
    }

    /// <summary>Smooth 0 to 1 ramp (raised cosine).</summary>
    public static double Smooth(double x)
    {
        if (x <= 0) return 0;
        if (x >= 1) return 1;
        return 0.5 - 0.5 * Math.Cos(Math.PI * x);
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from <paramref name="offset"/>, scaled (wrapping round when <paramref name="wrap"/>).</summary>
    public static void MixInto(double[] dst, double[] src, int offset, double gain = 1.0, bool wrap = false)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap) j = ((j % dst.Length) + dst.Length) % dst.Length;
            else if (j < 0 || j >= dst.Length) continue;
            dst[j] += src[i] * gain;
        }
    }

    public static void Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] *= gain;
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(double[] x)
    {
        if (x.Length == 0) return 0;
        double s = 0;
        foreach (var v in x) s += v * v;
        return Math.Sqrt(s / x.Length);
    }

    /// <summary>RMS of the loudest window of <paramref name="window"/> samples: the loudness the ear notices in a short effect.</summary>
    public static double LoudestWindowRms(double[] x, int window)
    {
        if (x.Length <= window) return Rms(x);
        double sum = 0, best = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= window) sum -= x[i - window] * x[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return Math.Sqrt(Math.Max(0, best) / window);
    }

    /// <summary>Gentle saturation: linear for small signals, rounds off peaks.</summary>
    public static double SoftClip(double x, double drive = 1.0) => Math.Tanh(x * drive) / Math.Tanh(drive);

    /// <summary>Fades the first and last samples to zero (raised cosine).</summary>
    public static void FadeEdges(double[] x, int fadeIn, int fadeOut)
    {
        for (int i = 0; i < fadeIn && i < x.Length; i++) x[i] *= Smooth(i / (double)fadeIn);
        for (int i = 0; i < fadeOut && i < x.Length; i++) x[x.Length - 1 - i] *= Smooth(i / (double)fadeOut);
    }

    /// <summary>Removes DC with a 20 Hz one-pole high-pass (run twice over a loop, see <see cref="Loops"/>).</summary>
    public static void DcBlock(double[] x, int rate, double cutoff = 20.0)
    {
        double r = Math.Exp(-Tau * cutoff / rate);
        double prevIn = 0, prevOut = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = x[i] - prevIn + r * prevOut;
            prevIn = x[i];
            prevOut = y;
            x[i] = y;
        }
    }
}

/// <summary>RBJ biquad: low-pass, high-pass, band-pass and peaking, with cutoff changes per sample.</summary>
public sealed class Biquad
{
    public enum Kind { LowPass, HighPass, BandPass, Peak }

    private readonly Kind _kind;
    private readonly int _rate;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public Biquad(Kind kind, int rate, double freq, double q = 0.7071, double gainDb = 0)
    {
        _kind = kind;
        _rate = rate;
        Set(freq, q, gainDb);
    }

    public void Set(double freq, double q = 0.7071, double gainDb = 0)
    {
        freq = Math.Clamp(freq, 10.0, _rate * 0.45);
        double w = Dsp.Tau * freq / _rate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q);
        double b0, b1, b2, a0, a1, a2;
        switch (_kind)
        {
            case Kind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case Kind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case Kind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            default:
                double a = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
        }
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }

    public void ProcessInPlace(double[] x)
    {
        for (int i = 0; i < x.Length; i++) x[i] = Process(x[i]);
    }

    public static void Apply(double[] x, Kind kind, int rate, double freq, double q = 0.7071, double gainDb = 0) =>
        new Biquad(kind, rate, freq, q, gainDb).ProcessInPlace(x);
}

/// <summary>A small mono room: four damped combs into two all-passes. Linear and time-invariant, so loops stay loops.</summary>
public sealed class Reverb
{
    private readonly double[][] _combs;
    private readonly int[] _combPos;
    private readonly double[] _combStore;
    private readonly double[][] _allPasses;
    private readonly int[] _apPos;
    private readonly double _feedback, _damp;

    public Reverb(int rate, double size = 0.8, double damp = 0.35)
    {
        double scale = rate / 44100.0;
        int[] combLengths = [1557, 1617, 1491, 1422, 1277, 1356];
        int[] apLengths = [556, 441, 341];
        _combs = combLengths.Select(l => new double[(int)(l * scale)]).ToArray();
        _combPos = new int[_combs.Length];
        _combStore = new double[_combs.Length];
        _allPasses = apLengths.Select(l => new double[(int)(l * scale)]).ToArray();
        _apPos = new int[_allPasses.Length];
        _feedback = 0.7 + 0.28 * size;
        _damp = damp;
    }

    public double Process(double x)
    {
        double input = x * 0.015;
        double sum = 0;
        for (int c = 0; c < _combs.Length; c++)
        {
            var buf = _combs[c];
            double y = buf[_combPos[c]];
            _combStore[c] = y * (1 - _damp) + _combStore[c] * _damp;
            buf[_combPos[c]] = input + _combStore[c] * _feedback;
            if (++_combPos[c] >= buf.Length) _combPos[c] = 0;
            sum += y;
        }
        for (int a = 0; a < _allPasses.Length; a++)
        {
            var buf = _allPasses[a];
            double b = buf[_apPos[a]];
            buf[_apPos[a]] = sum + b * 0.5;
            sum = b - sum;
            if (++_apPos[a] >= buf.Length) _apPos[a] = 0;
        }
        return sum;
    }

    /// <summary>The wet signal of <paramref name="x"/> (dry not included).</summary>
    public static double[] Wet(double[] x, int rate, double size = 0.8, double damp = 0.35)
    {
        var r = new Reverb(rate, size, damp);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = r.Process(x[i]);
        return y;
    }
}

/// <summary>
/// Seamless loops. A loop of length L is rendered as several identical periods back to back and the
/// last one is kept: every tail (reverb, releases, filter state) that crosses the seam in the
/// game is already in it, so the last sample flows into the first exactly as inside the loop.
/// </summary>
public static class Loops
{
    /// <summary>
    /// Renders <paramref name="periodsBefore"/> + 1 periods with a renderer that fills a buffer of
    /// that many samples, and returns the last: the periods before it supply the tails.
    /// </summary>
    public static double[] Steady(int period, Func<int, double[]> render, int periodsBefore = 2)
    {
        var all = render(period * (periodsBefore + 1));
        var last = new double[period];
        Array.Copy(all, period * periodsBefore, last, 0, period);
        return last;
    }

    /// <summary>
    /// Scales a frequency curve so that an oscillator following it over one period completes a
    /// whole number of cycles, and so starts the next period at the same phase.
    /// </summary>
    public static double CycleCorrection(Func<double, double> freq, double periodSeconds, int rate)
    {
        int n = (int)Math.Round(periodSeconds * rate);
        double cycles = 0;
        for (int i = 0; i < n; i++) cycles += freq(i / (double)rate) / rate;
        return Math.Max(1, Math.Round(cycles)) / cycles;
    }
}
