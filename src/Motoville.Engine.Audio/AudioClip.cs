namespace Motoville.Engine.Audio;

/// <summary>
/// PCM sound held in memory: interleaved float samples in −1…1. The samples are copied in and never change
/// afterwards, so the mixing thread can read a clip without locks.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    public AudioClip(string name, ReadOnlySpan<float> interleavedSamples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must lie within 1000…384000 Hz.");
        if (interleavedSamples.Length % channels != 0)
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleavedSamples));
        for (int i = 0; i < interleavedSamples.Length; i++)
            if (!float.IsFinite(interleavedSamples[i]))
                throw new ArgumentException($"Sample {i} of clip '{name}' is not a finite number.", nameof(interleavedSamples));
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        samples = interleavedSamples.ToArray();
    }

    /// <summary>A mono clip at the given rate.</summary>
    public static AudioClip FromMono(string name, float[] samples, int sampleRate) => new(name, samples, 1, sampleRate);

    public string Name { get; }
    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in frames (one frame holds one sample per channel).</summary>
    public int LengthSamples => samples.Length / Channels;

    public float LengthSeconds => (float)LengthSamples / SampleRate;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] RawSamples => samples;

    public override string ToString() => $"{Name} ({LengthSeconds:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
