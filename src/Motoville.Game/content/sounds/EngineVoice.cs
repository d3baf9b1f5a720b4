using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;

namespace Motoville.Game.content.sounds;

/// <summary>
/// One engine's sound, synthesised on first use and shared by every bike of the model: the steady note the revs are
/// pitched from, and the accelerating, decelerating, idle and exhaust-cut clips. The revs ranges set where the
/// engine lives (a big twin thumps low, a small single screams high).
/// </summary>
public sealed class EngineVoice
{
    public const int SampleRate = 22050;

    private readonly Lazy<AudioClip> note;
    private readonly Lazy<AudioClip> idle;
    private readonly Lazy<AudioClip> accelerating;
    private readonly Lazy<AudioClip> decelerating;
    private readonly Lazy<AudioClip> cut;

    public EngineVoice(string name, EngineToneSettings tone)
    {
        Name = name;
        Tone = tone;
        note = new(MakeNote, LazyThreadSafetyMode.ExecutionAndPublication);
        idle = new(() => Loop(name + "Idle", IdleRpm, 2f, Tone with { Roughness = Tone.Roughness + 0.13f, Seed = Tone.Seed + 4 }), LazyThreadSafetyMode.ExecutionAndPublication);
        accelerating = new(MakeAccelerating, LazyThreadSafetyMode.ExecutionAndPublication);
        decelerating = new(MakeDecelerating, LazyThreadSafetyMode.ExecutionAndPublication);
        cut = new(MakeCut, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public EngineToneSettings Tone { get; }

    /// <summary>Revs the note is recorded at; pitch 1 plays it as it is.</summary>
    public float NoteRpm { get; init; } = 1900f;
    public float IdleRpm { get; init; } = 1150f;
    /// <summary>Revs at the start and the top of a pull.</summary>
    public float PullFromRpm { get; init; } = 2300f;
    public float PullToRpm { get; init; } = 7400f;
    public float LimiterRpm { get; init; } = 7800f;

    /// <summary>Crackles a second when the throttle closes.</summary>
    public float OverrunPops { get; init; } = 9f;

    public AudioClip Note => note.Value;
    public AudioClip Idle => idle.Value;
    public AudioClip Accelerating => accelerating.Value;
    public AudioClip Decelerating => decelerating.Value;
    public AudioClip Cut => cut.Value;

    public IEnumerable<AudioClip> All => [Note, Idle, Accelerating, Decelerating, Cut];

    // The steady note sits under the clips: quieter, so a cut or a revving clip is heard over it.
    private AudioClip MakeNote()
    {
        var samples = EngineTone.RenderLoop(Tone, NoteRpm, 2f, SampleRate);
        Mix.Gain(samples, 0.55f);
        return AudioClip.FromMono(Name + "Note", samples, SampleRate);
    }

    private static AudioClip Loop(string name, float rpm, float seconds, EngineToneSettings voice) =>
        AudioClip.FromMono(name, EngineTone.RenderLoop(voice, rpm, seconds, SampleRate), SampleRate);

    // Pulling away: the revs climb fast, then ease toward the top of the gear and hold there.
    private AudioClip MakeAccelerating()
    {
        var samples = EngineTone.Render(Tone with { Drive = Tone.Drive + 0.3f, Noise = Tone.Noise + 0.06f }, PullFromRpm, PullToRpm, 3.2f, SampleRate, SweepCurve.EaseOut);
        Mix.FadeIn(samples, SampleRate / 100);
        Mix.FadeOut(samples, SampleRate / 8);
        return AudioClip.FromMono(Name + "Accelerating", samples, SampleRate);
    }

    // Throttle closed: the revs fall away with crackles from the exhaust.
    private AudioClip MakeDecelerating()
    {
        var samples = EngineTone.Render(Tone with { Drive = Math.Max(1f, Tone.Drive - 0.4f) }, PullToRpm - 400f, IdleRpm + 150f, 1.8f, SampleRate, SweepCurve.Exponential);
        if (OverrunPops > 0f) EngineTone.AddPops(samples, SampleRate, OverrunPops, 0.55f, seed: Tone.Seed + 12);
        Mix.Normalize(samples, 0.85f);
        Mix.FadeIn(samples, SampleRate / 200);
        Mix.FadeOut(samples, SampleRate / 5);
        return AudioClip.FromMono(Name + "Decelerating", samples, SampleRate);
    }

    // The exhaust cut: the engine bouncing off its limiter, firing in bursts, with bangs between them.
    private AudioClip MakeCut()
    {
        const float seconds = 1.2f;
        int fade = SampleRate / 10;
        var raw = EngineTone.Render(Tone with { Drive = Tone.Drive + 0.6f, Noise = Tone.Noise + 0.12f, Seed = Tone.Seed + 8 }, LimiterRpm, LimiterRpm, seconds + (float)fade / SampleRate, SampleRate, SweepCurve.Linear);
        const float bursts = 10f;
        for (int i = 0; i < raw.Length; i++)
        {
            float phase = i * bursts / SampleRate % 1f;
            raw[i] *= phase < 0.55f ? 1f : 0.04f;
        }
        EngineTone.AddPops(raw, SampleRate, 14f, 0.7f, seed: Tone.Seed + 24);
        Mix.Normalize(raw, 0.9f);
        return AudioClip.FromMono(Name + "Cut", Looping.MakeSeamless(raw, fade), SampleRate);
    }
}
