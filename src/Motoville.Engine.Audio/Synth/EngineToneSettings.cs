namespace Motoville.Engine.Audio.Synth;

/// <summary>Character of a synthesised combustion engine (one exhaust's voice).</summary>
public sealed record EngineToneSettings
{
    /// <summary>Cylinders of a four-stroke engine: each fires once every two crank turns.</summary>
    public int Cylinders { get; init; } = 2;

    /// <summary>Firing harmonics in the pulse; more is buzzier.</summary>
    public int Harmonics { get; init; } = 24;

    /// <summary>How fast the harmonics fall off (amplitude 1/n^rolloff); lower is brighter.</summary>
    public float HarmonicRolloff { get; init; } = 0.8f;

    /// <summary>Random strength difference between firings, 0…1: a lumpy, living idle.</summary>
    public float Roughness { get; init; } = 0.25f;

    /// <summary>Crank-rate component from uneven cylinders, 0…1.</summary>
    public float CrankThump { get; init; } = 0.35f;

    /// <summary>Breathy exhaust noise riding on each firing, 0…1.</summary>
    public float Noise { get; init; } = 0.2f;

    /// <summary>Low-pass cut-off as a multiple of the firing frequency (clamped to 300…8000 Hz).</summary>
    public float Brightness { get; init; } = 9f;

    /// <summary>Fixed resonance of the pipe, hertz.</summary>
    public float PipeResonanceHz { get; init; } = 220f;

    /// <summary>Boost of the pipe resonance, decibels.</summary>
    public float PipeResonanceDb { get; init; } = 6f;

    /// <summary>Saturation drive; above 1 adds rasp.</summary>
    public float Drive { get; init; } = 1.6f;

    public uint Seed { get; init; } = 1;

    internal void Validate()
    {
        if (Cylinders is < 1 or > 16) throw new ArgumentOutOfRangeException(nameof(Cylinders), "An engine has 1…16 cylinders.");
        if (Harmonics is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(Harmonics), "1…256 harmonics.");
        if (!(Brightness > 0f) || !(PipeResonanceHz > 0f) || !(Drive > 0f) || !(HarmonicRolloff >= 0f))
            throw new ArgumentOutOfRangeException(nameof(Brightness), "Brightness, resonance, drive must be positive.");
        if (Roughness is < 0f or > 1f || CrankThump is < 0f or > 1f || Noise is < 0f or > 1f)
            throw new ArgumentOutOfRangeException(nameof(Roughness), "Roughness, crank thump and noise lie within 0…1.");
    }
}
