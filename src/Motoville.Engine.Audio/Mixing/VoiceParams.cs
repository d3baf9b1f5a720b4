namespace Motoville.Engine.Audio.Mixing;

/// <summary>What the main thread wants one source slot to sound like, as of the last published frame.</summary>
internal struct VoiceParams
{
    public AudioClip? Clip;
    /// <summary>Changes on every play, seek or clip change; the mixing thread restarts its cursor when it does.</summary>
    public int Generation;
    /// <summary>Clip frame to start from when <see cref="Generation"/> changes.</summary>
    public double StartPosition;
    public float Pitch;
    public float GainLeft;
    public float GainRight;
    public bool Playing;
    public bool Loop;
}
