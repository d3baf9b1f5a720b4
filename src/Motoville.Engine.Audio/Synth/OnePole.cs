/*
 * Filters a stream by blending each sample into one remembered value, z, which Next and Process
 * both advance. Keep one instance per signal: copying this struct splits its history.
 */
namespace Motoville.Engine.Audio.Synth;

/// <summary>First-order low- or high-pass filter (6 dB per octave), cheap smoothing of noise and tones.</summary>
public struct OnePole
{
    private readonly float a;
    private readonly bool highPass;
    private float z;

    private OnePole(float cutoffHz, int sampleRate, bool highPass)
    {
        if (!(cutoffHz > 0f) || sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(cutoffHz), "Cut-off and sample rate must be positive.");
        // Share of z kept per sample: 1000 Hz at 44100 gives about 0.867. The cut-off is held to
        // 0.49 of the sample rate.
        a = (float)Math.Exp(-2.0 * Math.PI * Math.Min(cutoffHz, sampleRate * 0.49f) / sampleRate);
        this.highPass = highPass;
        z = 0f;
    }

    public static OnePole LowPass(float cutoffHz, int sampleRate) => new(cutoffHz, sampleRate, false);
    public static OnePole HighPass(float cutoffHz, int sampleRate) => new(cutoffHz, sampleRate, true);

    public float Next(float x)
    {
        z = x * (1f - a) + z * a;
        // High-pass is the input minus its smoothed copy.
        return highPass ? x - z : z;
    }

    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Next(buffer[i]);
    }
}
