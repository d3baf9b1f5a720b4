namespace Motoville.Engine.Audio.Synth;

/// <summary>Buffer arithmetic for building clips: mixing, gain, fades, saturation and measurement.</summary>
public static class Mix
{
    /// <summary>dst += src × gain over the shorter length.</summary>
    public static void Add(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f)
    {
        int n = Math.Min(dst.Length, src.Length);
        for (int i = 0; i < n; i++) dst[i] += src[i] * gain;
    }

    public static void Gain(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Gain from a level in decibels (−80 dB and below is silence).</summary>
    public static float DbToGain(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0.0001f ? -80f : 20f * MathF.Log10(gain);

    /// <summary>dst ×= mod (ring modulation, tremolo, amplitude envelopes from another buffer).</summary>
    public static void Multiply(Span<float> dst, ReadOnlySpan<float> mod)
    {
        int n = Math.Min(dst.Length, mod.Length);
        for (int i = 0; i < n; i++) dst[i] *= mod[i];
    }

    /// <summary>Linear fade-in over the first <paramref name="samples"/> samples.</summary>
    public static void FadeIn(Span<float> buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        for (int i = 0; i < samples; i++) buffer[i] *= (float)i / samples;
    }

    /// <summary>Linear fade-out over the last <paramref name="samples"/> samples, ending at silence.</summary>
    public static void FadeOut(Span<float> buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        int start = buffer.Length - samples;
        for (int i = 0; i < samples; i++) buffer[start + i] *= (float)(samples - 1 - i) / samples;
    }

    /// <summary>Smooth saturation: adds harmonics and keeps every sample within −1…1.</summary>
    public static void SoftClip(Span<float> buffer, float drive = 1f)
    {
        if (!(drive > 0f)) throw new ArgumentOutOfRangeException(nameof(drive));
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive);
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float p = 0f;
        for (int i = 0; i < buffer.Length; i++) p = Math.Max(p, Math.Abs(buffer[i]));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i] * (double)buffer[i];
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        if (!(peak > 0f) || peak > 1f) throw new ArgumentOutOfRangeException(nameof(peak), "Peak must lie within 0…1.");
        float p = Peak(buffer);
        if (p > 0f) Gain(buffer, peak / p);
    }

    /// <summary>Removes a constant offset (a DC bias clicks when a sound starts or stops).</summary>
    public static void RemoveDc(Span<float> buffer)
    {
        if (buffer.Length == 0) return;
        double sum = 0;
        for (int i = 0; i < buffer.Length; i++) sum += buffer[i];
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }
}
