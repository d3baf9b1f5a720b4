namespace Motoville.Engine.Audio.Synth;

/// <summary>
/// Attack–decay–sustain–release envelope in seconds (sustain is a level 0…1). The gate is held for
/// <c>holdSeconds</c> from the start; the release follows it.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level at time <paramref name="t"/> seconds for a gate held <paramref name="holdSeconds"/>.</summary>
    public float Level(float t, float holdSeconds)
    {
        if (t < 0f) return 0f;
        if (t < holdSeconds) return HeldLevel(t);
        float atRelease = HeldLevel(holdSeconds);
        float r = t - holdSeconds;
        if (Release <= 0f || r >= Release) return 0f;
        return atRelease * (1f - r / Release);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return Attack > 0f ? t / Attack : 1f;
        t -= Attack;
        if (t < Decay) return 1f + (Sustain - 1f) * (t / Decay);
        return Sustain;
    }

    /// <summary>Multiplies <paramref name="buffer"/> by the envelope.</summary>
    public void Apply(Span<float> buffer, int sampleRate, float holdSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (Attack < 0f || Decay < 0f || Release < 0f || Sustain < 0f || Sustain > 1f)
            throw new ArgumentOutOfRangeException(null, "Times must be 0 or more and the sustain level within 0…1.");
        float inv = 1f / sampleRate;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= Level(i * inv, holdSeconds);
    }

    /// <summary>Length of a note held <paramref name="holdSeconds"/>, release included.</summary>
    public float Duration(float holdSeconds) => holdSeconds + Release;
}
