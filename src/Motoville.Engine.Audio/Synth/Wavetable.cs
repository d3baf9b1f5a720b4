namespace Motoville.Engine.Audio.Synth;

/// <summary>
/// One cycle of a periodic wave built by adding harmonics, read back with linear interpolation. Building the cycle
/// once and reading it per sample keeps rich, band-limited tones cheap.
/// </summary>
public sealed class Wavetable
{
    public const int Size = 2048;
    private const int Mask = Size - 1;
    private readonly float[] table = new float[Size + 1];

    private Wavetable() { }

    /// <summary>Harmonic n+1 gets amplitude <paramref name="amplitudes"/>[n] and phase <paramref name="phases"/>[n] (radians, optional).</summary>
    public static Wavetable FromHarmonics(ReadOnlySpan<float> amplitudes, ReadOnlySpan<float> phases = default)
    {
        if (amplitudes.Length == 0) throw new ArgumentException("At least one harmonic is needed.", nameof(amplitudes));
        if (amplitudes.Length > Size / 2) throw new ArgumentException($"At most {Size / 2} harmonics fit the table.", nameof(amplitudes));
        var w = new Wavetable();
        var t = w.table;
        for (int h = 0; h < amplitudes.Length; h++)
        {
            float a = amplitudes[h];
            if (a == 0f) continue;
            if (!float.IsFinite(a)) throw new ArgumentException("Harmonic amplitudes must be finite.", nameof(amplitudes));
            double ph = h < phases.Length ? phases[h] : 0.0;
            double step = 2.0 * Math.PI * (h + 1) / Size;
            // Rotating phasor instead of a sine per entry.
            double c = Math.Cos(step), s = Math.Sin(step);
            double re = Math.Cos(ph), im = Math.Sin(ph);
            for (int i = 0; i < Size; i++)
            {
                t[i] += (float)(a * im);
                double nre = re * c - im * s;
                im = re * s + im * c;
                re = nre;
            }
        }
        float peak = 0f;
        for (int i = 0; i < Size; i++) peak = Math.Max(peak, Math.Abs(t[i]));
        if (peak > 0f)
            for (int i = 0; i < Size; i++) t[i] /= peak;
        t[Size] = t[0];
        return w;
    }

    /// <summary>A classic wave from its first <paramref name="harmonics"/> harmonics, normalised to peak 1.</summary>
    public static Wavetable Create(Waveform shape, int harmonics = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(harmonics, 1);
        if (shape == Waveform.Sine) harmonics = 1;
        var amps = new float[harmonics];
        var phases = new float[harmonics];
        for (int i = 0; i < harmonics; i++)
        {
            int n = i + 1;
            switch (shape)
            {
                case Waveform.Sine: amps[i] = 1f; break;
                case Waveform.Saw: amps[i] = 1f / n; break;
                case Waveform.Square: amps[i] = n % 2 == 1 ? 1f / n : 0f; break;
                case Waveform.Triangle:
                    amps[i] = n % 2 == 1 ? 1f / (n * n) : 0f;
                    phases[i] = (n / 2) % 2 == 0 ? 0f : MathF.PI;
                    break;
            }
        }
        return FromHarmonics(amps, phases);
    }

    /// <summary>The wave at a phase in cycles (any value; only the fraction counts).</summary>
    public float Sample(double phase)
    {
        double p = (phase - Math.Floor(phase)) * Size;
        int i = (int)p;
        float f = (float)(p - i);
        i &= Mask;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    internal float SampleFraction(float phase01)
    {
        float p = phase01 * Size;
        int i = (int)p;
        float f = p - i;
        i &= Mask;
        return table[i] + (table[i + 1] - table[i]) * f;
    }
}
