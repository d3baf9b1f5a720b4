namespace Motoville.Game.Replays;

/// <summary>Every rider present at one sample time: rider indices into the replay's riders, and their samples.</summary>
public sealed class ReplayFrame(float time, int[] riders, ReplaySample[] samples)
{
    public float Time { get; } = time;
    public int[] Riders { get; } = riders;
    public ReplaySample[] Samples { get; } = samples;

    /// <summary>The sample of <paramref name="rider"/> in this frame, if present.</summary>
    public bool TryGet(int rider, out ReplaySample sample)
    {
        for (int i = 0; i < Riders.Length; i++)
            if (Riders[i] == rider) { sample = Samples[i]; return true; }
        sample = default;
        return false;
    }
}
