using Motoville.Engine.Audio.Synth;

namespace Motoville.Engine.Audio;

/// <summary>
/// The master mix of one game instance, with exposed parameters set by name. "Volume" is the master level in
/// decibels: 0 dB leaves the mix as it is, −80 dB and below is silence, at most +20 dB.
/// </summary>
public sealed class AudioMixer
{
    public const string VolumeParameter = "Volume";
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    private static readonly string[] Exposed = { VolumeParameter };
    private readonly Logging.GameLog? log;
    private float volumeDb;

    public AudioMixer(string name = "Master", Logging.GameLog? log = null)
    {
        Name = name;
        this.log = log;
    }

    public string Name { get; }

    public IReadOnlyList<string> ExposedParameters => Exposed;

    /// <summary>Master level in decibels, clamped to −80…+20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The volume must be a finite number of decibels.");
            volumeDb = Math.Clamp(value, MinDb, MaxDb);
        }
    }

    /// <summary>Linear gain of the master level.</summary>
    public float MasterGain => Mix.DbToGain(volumeDb);

    /// <summary>Sets an exposed parameter; false (and a warning) for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name != VolumeParameter)
        {
            log?.Warning($"Audio mixer '{Name}' has no exposed parameter '{name}'.");
            return false;
        }
        if (!float.IsFinite(value))
        {
            log?.Warning($"Audio mixer '{Name}': '{name}' cannot be set to {value}.");
            return false;
        }
        VolumeDb = value;
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (name == VolumeParameter)
        {
            value = volumeDb;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Returns an exposed parameter to its default (0 dB).</summary>
    public bool ResetFloat(string name)
    {
        if (name != VolumeParameter) return false;
        volumeDb = 0f;
        return true;
    }
}
