namespace Motoville.Engine.Audio.Synth;

/// <summary>
/// Second-order filter (12 dB per octave, resonant): exhaust body resonance, tyre squeal band, muffled scrapes.
/// Coefficients follow the usual bilinear-transform design; the state is kept in direct form II transposed.
/// </summary>
public struct Biquad
{
    private float b0, b1, b2, a1, a2;
    private float z1, z2;

    /// <param name="q">Resonance; 0.707 is flat.</param>
    /// <param name="gainDb">Boost or cut of a <see cref="BiquadType.Peak"/> filter.</param>
    public Biquad(BiquadType type, float frequencyHz, float q, int sampleRate, float gainDb = 0f)
    {
        if (!(frequencyHz > 0f) || !(q > 0f) || sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(frequencyHz), "Frequency, Q and sample rate must be positive.");
        double w = 2.0 * Math.PI * Math.Min(frequencyHz, sampleRate * 0.49) / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2.0 * q);
        double nb0, nb1, nb2, na0, na1, na2;
        switch (type)
        {
            case BiquadType.HighPass:
                nb0 = (1 + cos) / 2; nb1 = -(1 + cos); nb2 = (1 + cos) / 2;
                na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            case BiquadType.BandPass:
                nb0 = alpha; nb1 = 0; nb2 = -alpha;
                na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
            case BiquadType.Peak:
                double A = Math.Pow(10, gainDb / 40.0);
                nb0 = 1 + alpha * A; nb1 = -2 * cos; nb2 = 1 - alpha * A;
                na0 = 1 + alpha / A; na1 = -2 * cos; na2 = 1 - alpha / A;
                break;
            default:
                nb0 = (1 - cos) / 2; nb1 = 1 - cos; nb2 = (1 - cos) / 2;
                na0 = 1 + alpha; na1 = -2 * cos; na2 = 1 - alpha;
                break;
        }
        b0 = (float)(nb0 / na0); b1 = (float)(nb1 / na0); b2 = (float)(nb2 / na0);
        a1 = (float)(na1 / na0); a2 = (float)(na2 / na0);
        z1 = z2 = 0f;
    }

    /// <summary>The same filter with new settings and the running state kept, for filters that follow a pitch.</summary>
    public readonly Biquad Retuned(BiquadType type, float frequencyHz, float q, int sampleRate, float gainDb = 0f)
    {
        var b = new Biquad(type, frequencyHz, q, sampleRate, gainDb);
        b.z1 = z1;
        b.z2 = z2;
        return b;
    }

    public float Next(float x)
    {
        float y = b0 * x + z1;
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Next(buffer[i]);
    }
}
