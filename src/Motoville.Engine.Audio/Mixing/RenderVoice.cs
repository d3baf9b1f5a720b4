namespace Motoville.Engine.Audio.Mixing;

/// <summary>The mixing thread's own playback state of one source slot.</summary>
internal struct RenderVoice
{
    public int Generation;
    public AudioClip? Clip;
    public double Cursor;
    public float Pitch;
    public float GainLeft;
    public float GainRight;
    public bool Loop;
    /// <summary>A non-looping clip ran out here; it stays silent until the next play.</summary>
    public bool Ended;

    // The sound cut off by a restart fades out here instead of clicking.
    public AudioClip? TailClip;
    public double TailCursor;
    public float TailPitch;
    public float TailGainLeft;
    public float TailGainRight;
    public bool TailLoop;
}
