/*
 * Synthesises two tyre-squeal clips, one high and one low, from filtered white noise. Each public
 * property reads a Lazy that runs Squeal on first access and hands back the same clip afterwards,
 * so callers share one instance. Squeal works on a single sample buffer in place, from noise
 * through filtering to level and fades.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;

namespace Motoville.Game.content.sounds;

/// <summary>The bike's synthesised effect clips, made once per process.</summary>
public static class BikeSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> squealHigh = new(() => Squeal("SquealHigh", 2600f, 1.4f, 11u), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> squealLow = new(() => Squeal("SquealLow", 1500f, 1.7f, 23u), LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip SquealHigh => squealHigh.Value;
    public static AudioClip SquealLow => squealLow.Value;

    // Tyre squeal: narrow band noise whose centre wavers, with a short fade at both ends.
    private static AudioClip Squeal(string name, float centreHz, float seconds, uint seed)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var noise = new Noise(seed);
        noise.Add(samples, NoiseColor.White);
        var band = new Biquad(BiquadType.BandPass, centreHz, 9f, SampleRate);
        var wobble = new Biquad(BiquadType.BandPass, centreHz * 1.35f, 12f, SampleRate);
        for (int i = 0; i < n; i++)
        {
            float x = samples[i];
            float t = i / (float)SampleRate;
            float a = band.Next(x);
            // The second band sits 1.35 times higher (3510 Hz for a 2600 Hz centre) and its gain
            // swings between 0 and 1 about 2.7 times a second.
            float b = wobble.Next(x) * (0.5f + 0.5f * MathF.Sin(t * 17f));
            samples[i] = a + b;
        }
        Mix.Normalize(samples, 0.7f);
        // Fades of 441 samples (20 ms) in and 2205 (100 ms) out follow the normalising, so the
        // level is set from the unfaded signal.
        Mix.FadeIn(samples, SampleRate / 50);
        Mix.FadeOut(samples, SampleRate / 10);
        return AudioClip.FromMono(name, samples, SampleRate);
    }
}
