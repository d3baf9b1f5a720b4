using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;

namespace Motoville.Game.content.sounds;

/// <summary>
/// The default exhaust's engine, synthesised once per process: the steady note the revs are pitched from, and the
/// accelerating, decelerating, idle and exhaust-cut clips.
/// </summary>
public static class EngineSounds
{
    public const int SampleRate = 22050;

    /// <summary>Revs the note is recorded at; pitch 1 plays it as it is.</summary>
    public const float NoteRpm = 1900f;

    /// <summary>A punchy twin with a throaty pipe.</summary>
    public static readonly EngineToneSettings Voice = new()
    {
        Cylinders = 2,
        Harmonics = 28,
        HarmonicRolloff = 0.85f,
        Roughness = 0.22f,
        CrankThump = 0.4f,
        Noise = 0.18f,
        Brightness = 8f,
        PipeResonanceHz = 180f,
        PipeResonanceDb = 7f,
        Drive = 1.8f,
        Seed = 5,
    };

    private static readonly Lazy<AudioClip> note = new(MakeNote, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> idle = new(() => Loop("EngineIdle", 1150f, 2f, Voice with { Roughness = 0.35f, Seed = 9 }), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> accelerating = new(MakeAccelerating, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> decelerating = new(MakeDecelerating, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> cut = new(MakeCut, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip Note => note.Value;
    public static AudioClip Idle => idle.Value;
    public static AudioClip Accelerating => accelerating.Value;
    public static AudioClip Decelerating => decelerating.Value;
    public static AudioClip Cut => cut.Value;

    /// <summary>Every clip of the engine, for listening to them outside the game.</summary>
    public static IEnumerable<AudioClip> All => [Note, Idle, Accelerating, Decelerating, Cut];

    // The steady note sits under the clips: quieter, so a cut or a revving clip is heard over it.
    private static AudioClip MakeNote()
    {
        var samples = EngineTone.RenderLoop(Voice, NoteRpm, 2f, SampleRate);
        Mix.Gain(samples, 0.55f);
        return AudioClip.FromMono("EngineNote", samples, SampleRate);
    }

    private static AudioClip Loop(string name, float rpm, float seconds, EngineToneSettings? voice = null) =>
        AudioClip.FromMono(name, EngineTone.RenderLoop(voice ?? Voice, rpm, seconds, SampleRate), SampleRate);

    // Pulling away: the revs climb fast, then ease toward the top of the gear and hold there.
    private static AudioClip MakeAccelerating()
    {
        var samples = EngineTone.Render(Voice with { Drive = 2.1f, Noise = 0.24f }, 2300f, 7400f, 3.2f, SampleRate, SweepCurve.EaseOut);
        Mix.FadeIn(samples, SampleRate / 100);
        Mix.FadeOut(samples, SampleRate / 8);
        return AudioClip.FromMono("EngineAccelerating", samples, SampleRate);
    }

    // Throttle closed: the revs fall away with crackles from the exhaust.
    private static AudioClip MakeDecelerating()
    {
        var samples = EngineTone.Render(Voice with { Drive = 1.4f }, 7000f, 1300f, 1.8f, SampleRate, SweepCurve.Exponential);
        EngineTone.AddPops(samples, SampleRate, 9f, 0.55f, seed: 17);
        Mix.Normalize(samples, 0.85f);
        Mix.FadeIn(samples, SampleRate / 200);
        Mix.FadeOut(samples, SampleRate / 5);
        return AudioClip.FromMono("EngineDecelerating", samples, SampleRate);
    }

    // The exhaust cut: the engine bouncing off its limiter, firing in bursts, with bangs between them.
    private static AudioClip MakeCut()
    {
        const float seconds = 1.2f;
        int fade = SampleRate / 10;
        var raw = EngineTone.Render(Voice with { Drive = 2.4f, Noise = 0.3f, Seed = 13 }, 7800f, 7800f, seconds + (float)fade / SampleRate, SampleRate, SweepCurve.Linear);
        const float bursts = 10f;
        for (int i = 0; i < raw.Length; i++)
        {
            float phase = i * bursts / SampleRate % 1f;
            raw[i] *= phase < 0.55f ? 1f : 0.04f;
        }
        EngineTone.AddPops(raw, SampleRate, 14f, 0.7f, seed: 29);
        Mix.Normalize(raw, 0.9f);
        return AudioClip.FromMono("EngineCut", Looping.MakeSeamless(raw, fade), SampleRate);
    }
}
