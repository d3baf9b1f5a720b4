namespace Motoville.Engine.Audio.Synth;

/// <summary>Turns a rendered stretch of sound into a seamless loop.</summary>
public static class Looping
{
    /// <summary>
    /// Folds the last <paramref name="crossfadeSamples"/> samples over the start and returns the shorter result,
    /// whose last sample runs straight into its first. Render <c>loopLength + crossfadeSamples</c> samples to get a
    /// loop of <c>loopLength</c>. A linear crossfade keeps the level of tones (the two ends are alike); an
    /// equal-power one keeps the level of noise (the two ends are unrelated) but can raise tone peaks by up to 3 dB.
    /// </summary>
    public static float[] MakeSeamless(ReadOnlySpan<float> source, int crossfadeSamples, bool equalPower = false)
    {
        if (crossfadeSamples < 1) throw new ArgumentOutOfRangeException(nameof(crossfadeSamples), "The crossfade needs at least one sample.");
        if (source.Length < crossfadeSamples * 2)
            throw new ArgumentException("The sound must be at least twice as long as the crossfade.", nameof(source));
        int length = source.Length - crossfadeSamples;
        var loop = source[..length].ToArray();
        for (int i = 0; i < crossfadeSamples; i++)
        {
            // At i = 0 the loop's start is the sample that followed its end, so the seam is continuous.
            float t = (i + 0.5f) / crossfadeSamples;
            float fadeIn = equalPower ? MathF.Sin(t * MathF.PI * 0.5f) : t;
            float fadeOut = equalPower ? MathF.Cos(t * MathF.PI * 0.5f) : 1f - t;
            loop[i] = source[i] * fadeIn + source[length + i] * fadeOut;
        }
        return loop;
    }
}
