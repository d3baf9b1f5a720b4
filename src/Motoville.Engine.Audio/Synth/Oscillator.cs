namespace Motoville.Engine.Audio.Synth;

/// <summary>
/// Renders a wavetable at a steady or sweeping frequency, adding into a buffer. The phase carries over between calls,
/// so consecutive spans join without a click.
/// </summary>
public struct Oscillator
{
    private readonly Wavetable table;
    private readonly int sampleRate;
    private double phase;

    public Oscillator(Wavetable table, int sampleRate, double startPhase = 0)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        this.table = table;
        this.sampleRate = sampleRate;
        phase = startPhase - Math.Floor(startPhase);
    }

    public readonly double Phase => phase;

    /// <summary>Adds the wave at <paramref name="hz"/> times <paramref name="gain"/> into <paramref name="dst"/>.</summary>
    public void Add(Span<float> dst, float hz, float gain = 1f) => Sweep(dst, hz, hz, gain, SweepCurve.Linear);

    /// <summary>Adds the wave while its frequency moves from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public void Sweep(Span<float> dst, float fromHz, float toHz, float gain = 1f, SweepCurve curve = SweepCurve.Exponential)
    {
        if (!(fromHz >= 0f) || !(toHz >= 0f)) throw new ArgumentOutOfRangeException(nameof(fromHz), "Frequencies must be 0 Hz or more.");
        int n = dst.Length;
        if (n == 0) return;
        double inv = 1.0 / sampleRate;
        double p = phase;
        if (curve == SweepCurve.Exponential && fromHz > 0f && toHz > 0f && fromHz != toHz)
        {
            double f = fromHz * inv;
            double ratio = Math.Pow(toHz / (double)fromHz, 1.0 / n);
            for (int i = 0; i < n; i++)
            {
                dst[i] += table.SampleFraction((float)p) * gain;
                p += f;
                if (p >= 1.0) p -= Math.Floor(p);
                f *= ratio;
            }
        }
        else
        {
            double span = (toHz - (double)fromHz) * inv;
            double step = 1.0 / n;
            bool ease = curve == SweepCurve.EaseOut;
            for (int i = 0; i < n; i++)
            {
                double t = i * step;
                if (ease) t = 1.0 - (1.0 - t) * (1.0 - t);
                dst[i] += table.SampleFraction((float)p) * gain;
                p += fromHz * inv + span * t;
                if (p >= 1.0) p -= Math.Floor(p);
            }
        }
        phase = p;
    }

    /// <summary>Adds the wave following a frequency per sample (hertz), for free-form pitch curves.</summary>
    public void Follow(Span<float> dst, ReadOnlySpan<float> hzPerSample, float gain = 1f)
    {
        if (hzPerSample.Length < dst.Length) throw new ArgumentException("One frequency per sample is needed.", nameof(hzPerSample));
        double inv = 1.0 / sampleRate;
        double p = phase;
        for (int i = 0; i < dst.Length; i++)
        {
            dst[i] += table.SampleFraction((float)p) * gain;
            p += hzPerSample[i] * inv;
            if (p >= 1.0 || p < 0.0) p -= Math.Floor(p);
        }
        phase = p;
    }
}
