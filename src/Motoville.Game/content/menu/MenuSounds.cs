using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;

namespace Motoville.Game.content.menu;

/// <summary>The menu's synthesised button clicks and the hold-to-rev note, made once per process.</summary>
public static class MenuSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> press = new(() => Click("ButtonPress", 1250f, 0.06f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> release = new(() => Click("ButtonRelease", 820f, 0.05f), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> rev = new(Rev, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Press => press.Value;
    public static AudioClip Release => release.Value;

    /// <summary>A short engine rev, played again and again while the horn-style button is held.</summary>
    public static AudioClip RevNote => rev.Value;

    // A sine blip with a fast exponential decay and a touch of noise for the contact.
    private static AudioClip Click(string name, float hz, float seconds)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        var noise = new Noise(7u);
        noise.Add(samples, NoiseColor.White);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float envelope = MathF.Exp(-t * 70f);
            samples[i] = (MathF.Sin(2f * MathF.PI * hz * t) * 0.8f + samples[i] * 0.15f * MathF.Exp(-t * 300f)) * envelope;
        }
        Mix.Normalize(samples, 0.5f);
        Mix.FadeOut(samples, SampleRate / 400);
        return AudioClip.FromMono(name, samples, SampleRate);
    }

    private static AudioClip Rev()
    {
        var samples = EngineTone.Render(new EngineToneSettings(), 1800f, 5200f, 0.7f, SampleRate);
        Mix.Normalize(samples, 0.6f);
        Mix.FadeIn(samples, SampleRate / 100);
        Mix.FadeOut(samples, SampleRate / 20);
        return AudioClip.FromMono("Rev", samples, SampleRate);
    }
}
