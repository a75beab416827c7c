namespace Banqi.Settings.Audio;

/// <summary>Small deterministic building blocks for the synthesised clips.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A resonant body mode: frequency in Hz, decay time constant in seconds, amplitude.</summary>
    public readonly record struct Mode(double Frequency, double Decay, double Amplitude);

    /// <summary>
    /// Adds decaying sinusoids from a start sample; the oscillators turn by a fixed rotation per
    /// sample, which is exact enough and far cheaper than a sine per sample. Indices wrap when
    /// <paramref name="wrap"/> is set, so a tail past the end sounds at the start of a loop.
    /// </summary>
    public static void AddModes(float[] buffer, int start, IEnumerable<Mode> modes, double gain, bool wrap = false, double attack = 0.0003)
    {
        // A fraction of a millisecond of rise: a sine that starts at full swing has a kink that clicks.
        double rise = Math.Exp(-1.0 / (attack * SampleRate));
        foreach (var m in modes)
        {
            if (m.Frequency <= 0 || m.Frequency >= SampleRate / 2.0) continue;
            double w = 2 * Math.PI * m.Frequency / SampleRate;
            double cw = Math.Cos(w), sw = Math.Sin(w);
            double re = 1, im = 0, pending = 1;
            double env = gain * m.Amplitude, fall = Math.Exp(-1.0 / (m.Decay * SampleRate));
            int length = (int)Math.Ceiling(m.Decay * SampleRate * 9.2); // down to 1e-4
            for (int n = 0; n < length; n++)
            {
                int i = start + n;
                if (wrap) i %= buffer.Length;
                else if (i >= buffer.Length) break;
                buffer[i] += (float)(env * (1 - pending) * im);
                pending *= rise;
                double r = re * cw - im * sw;
                im = re * sw + im * cw;
                re = r;
                env *= fall;
            }
        }
    }

    /// <summary>A noise burst with a linear rise and an exponential fall, shaped by a filter.</summary>
    public static void AddNoise(float[] buffer, int start, double rise, double decay, double length, Biquad filter, double gain, uint seed)
    {
        var noise = new Noise(seed);
        int total = Samples(length), riseN = Math.Max(1, Samples(rise));
        double fall = Math.Exp(-1.0 / (decay * SampleRate));
        double env = 1;
        for (int n = 0; n < total && start + n < buffer.Length; n++)
        {
            double shape = n < riseN ? n / (double)riseN : (env *= fall);
            double tail = Math.Min(1.0, (total - n) / (double)Samples(0.004));
            buffer[start + n] += (float)(gain * shape * tail * filter.Process(noise.Next()));
        }
    }

    /// <summary>Scales the clip so its loudest sample has the given level.</summary>
    public static void Normalize(float[] buffer, double peak)
    {
        float max = 0;
        foreach (float s in buffer) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float k = (float)(peak / max);
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short fades at both ends so a clip never starts or stops with a step.</summary>
    public static void Fade(float[] buffer, double inSeconds, double outSeconds)
    {
        int a = Math.Min(buffer.Length, Samples(inSeconds)), b = Math.Min(buffer.Length, Samples(outSeconds));
        for (int i = 0; i < a; i++) buffer[i] *= i / (float)a;
        for (int i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= i / (float)b;
    }

    public static double MidiToHz(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}

/// <summary>White noise in -1..1 from a fixed seed (xorshift), the same on every machine.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (double)uint.MaxValue * 2 - 1;
    }
}

/// <summary>A second-order filter after the well-known cookbook formulas.</summary>
internal sealed class Biquad
{
    private readonly double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public static Biquad BandPass(double frequency, double q)
    {
        double w = 2 * Math.PI * frequency / Dsp.SampleRate, alpha = Math.Sin(w) / (2 * q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * Math.Cos(w), 1 - alpha);
    }

    public static Biquad LowPass(double frequency, double q)
    {
        double w = 2 * Math.PI * frequency / Dsp.SampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w);
        return new Biquad((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}
