using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;

namespace Motoville.Game.content.sounds;

/// <summary>The default exhaust's engine (the street bike's): a punchy twin with a throaty pipe.</summary>
public static class EngineSounds
{
    public const int SampleRate = EngineVoice.SampleRate;

    /// <summary>Revs the note is recorded at; pitch 1 plays it as it is.</summary>
    public const float NoteRpm = 1900f;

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

    public static EngineVoice Street { get; } = new("Engine", Voice) { NoteRpm = NoteRpm };

    public static AudioClip Note => Street.Note;
    public static AudioClip Idle => Street.Idle;
    public static AudioClip Accelerating => Street.Accelerating;
    public static AudioClip Decelerating => Street.Decelerating;
    public static AudioClip Cut => Street.Cut;

    /// <summary>Every clip of the engine, for listening to them outside the game.</summary>
    public static IEnumerable<AudioClip> All => Street.All;
}
