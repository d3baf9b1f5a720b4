/*
 * Synthesises the four clips of a second exhaust from its own tone settings and fixed rev ranges.
 * Each clip sits behind a Lazy, so the first read of its property pays for the rendering and later
 * reads share the result. The one-shot clips are rendered, then faded at both ends, while idle and
 * cut are made as loops. There is no steady note here, unlike in EngineVoice.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;
using Motoville.Game.content.sounds;

namespace Motoville.Game.content.sounds;

/// <summary>
/// The megaphone exhaust's engine, synthesised once per process: an open cone gives a hard, bright rasp with little
/// bass and a high, sharp limiter.
/// </summary>
public static class MegaphoneSounds
{
    public const int SampleRate = EngineSounds.SampleRate;

    /// <summary>
    /// Copied from the street voice with nearly everything replaced; the cylinder count is what
    /// carries over, so changing it there changes this engine too.
    /// </summary>
    public static readonly EngineToneSettings Voice = EngineSounds.Voice with
    {
        Harmonics = 40,
        HarmonicRolloff = 0.6f,
        Roughness = 0.15f,
        CrankThump = 0.15f,
        Noise = 0.32f,
        Brightness = 14f,
        PipeResonanceHz = 420f,
        PipeResonanceDb = 9f,
        Drive = 3.2f,
        Seed = 71,
    };

    private static readonly Lazy<AudioClip> accelerating = new(MakeAccelerating, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> decelerating = new(MakeDecelerating, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> idle = new(() => AudioClip.FromMono("MegaphoneIdle",
        EngineTone.RenderLoop(Voice with { Roughness = 0.3f, Seed = 73 }, 1350f, 2f, SampleRate), SampleRate), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> cut = new(MakeCut, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Accelerating => accelerating.Value;
    public static AudioClip Decelerating => decelerating.Value;
    public static AudioClip Idle => idle.Value;
    public static AudioClip Cut => cut.Value;

    /// <summary>
    /// Reading this builds the whole list at once, so it synthesises whichever clips have not been
    /// made yet.
    /// </summary>
    public static IEnumerable<AudioClip> All => [Accelerating, Decelerating, Idle, Cut];

    // Revs up harder and higher than the stock pipe.
    private static AudioClip MakeAccelerating()
    {
        var samples = EngineTone.Render(Voice, 2600f, 8600f, 2.8f, SampleRate, SweepCurve.EaseOut);
        Mix.FadeIn(samples, SampleRate / 100);
        Mix.FadeOut(samples, SampleRate / 8);
        return AudioClip.FromMono("MegaphoneAccelerating", samples, SampleRate);
    }

    // Off the throttle the cone spits sharp, fast crackles.
    private static AudioClip MakeDecelerating()
    {
        // The sweep starts 400 revs under the top of the pull (8600) and ends 150 above idle
        // (1350).
        var samples = EngineTone.Render(Voice with { Drive = 2.4f }, 8200f, 1500f, 1.7f, SampleRate, SweepCurve.Exponential);
        // Pops go in before normalising, so their peaks count toward the 0.85 level.
        EngineTone.AddPops(samples, SampleRate, 24f, 0.6f, seed: 79);
        Mix.Normalize(samples, 0.85f);
        Mix.FadeIn(samples, SampleRate / 200);
        Mix.FadeOut(samples, SampleRate / 5);
        return AudioClip.FromMono("MegaphoneDecelerating", samples, SampleRate);
    }

    // A fast, high limiter stutter with short bursts.
    private static AudioClip MakeCut()
    {
        const float seconds = 1.2f;
        int fade = SampleRate / 10;
        // Start and end revs are equal, so the pitch holds. The render is 1.3 s long: the extra
        // 2205 samples are the fade length handed to MakeSeamless below.
        var raw = EngineTone.Render(Voice with { Drive = 3.6f, Seed = 83 }, 8800f, 8800f, seconds + (float)fade / SampleRate, SampleRate, SweepCurve.Linear);
        const float bursts = 14f;
        for (int i = 0; i < raw.Length; i++)
        {
            // Phase runs from 0 to 1 in each burst. At 14 bursts a second one lasts 1575 samples:
            // about 630 at full level, then about 945 at 5 percent.
            float phase = i * bursts / SampleRate % 1f;
            raw[i] *= phase < 0.4f ? 1f : 0.05f;
        }
        // Added after the gating loop, so pops that land between bursts keep their full strength.
        EngineTone.AddPops(raw, SampleRate, 26f, 0.8f, seed: 89);
        Mix.Normalize(raw, 0.9f);
        return AudioClip.FromMono("MegaphoneCut", Looping.MakeSeamless(raw, fade), SampleRate);
    }
}
