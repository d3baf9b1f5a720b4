namespace Motoville.Game.Replays;

/// <summary>
/// A recorded ride: who rode (index 0 is the local rider), the sample rate, the frames in time order, and the scene
/// it was ridden in (empty when not kept: the town).
/// </summary>
public sealed class Replay(int sampleRate, IReadOnlyList<ReplayRider> riders, IReadOnlyList<ReplayFrame> frames, string world = "")
{
    public int SampleRate { get; } = sampleRate;
    public string World { get; } = world;
    public IReadOnlyList<ReplayRider> Riders { get; } = riders;
    public IReadOnlyList<ReplayFrame> Frames { get; } = frames;

    public float Duration => Frames.Count == 0 ? 0f : Frames[^1].Time - Frames[0].Time;

    /// <summary>
    /// Rider <paramref name="rider"/> at <paramref name="time"/> (seconds from the first frame): blended between the
    /// samples either side, held at the ends; false while the rider is in neither.
    /// </summary>
    public bool SampleAt(int rider, float time, out ReplaySample sample)
    {
        sample = default;
        if (Frames.Count == 0 || !float.IsFinite(time)) return false;
        float t = Frames[0].Time + time;
        int hi = FirstAtOrAfter(t);
        if (hi == 0) return Frames[0].TryGet(rider, out sample);
        if (hi >= Frames.Count) return Frames[^1].TryGet(rider, out sample);
        var a = Frames[hi - 1];
        var b = Frames[hi];
        bool hasA = a.TryGet(rider, out var sa), hasB = b.TryGet(rider, out var sb);
        if (!hasA || !hasB) { sample = hasA ? sa : sb; return hasA || hasB; }
        float span = b.Time - a.Time;
        float k = span > 0f ? Math.Clamp((t - a.Time) / span, 0f, 1f) : 1f;
        sample = Blend(sa, sb, k);
        return true;
    }

    private int FirstAtOrAfter(float t)
    {
        int lo = 0, hi = Frames.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Frames[mid].Time < t) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static ReplaySample Blend(in ReplaySample a, in ReplaySample b, float k) => new()
    {
        Position = System.Numerics.Vector3.Lerp(a.Position, b.Position, k),
        Rotation = System.Numerics.Quaternion.Slerp(a.Rotation, b.Rotation, k),
        WheelSpin = a.WheelSpin + (b.WheelSpin - a.WheelSpin) * k,
        Lean = a.Lean + (b.Lean - a.Lean) * k,
        Suspension = a.Suspension + (b.Suspension - a.Suspension) * k,
        EngineLoad = a.EngineLoad + (b.EngineLoad - a.EngineLoad) * k,
        Flags = k < 0.5f ? a.Flags : b.Flags,
        Pose = k < 0.5f ? a.Pose : b.Pose,
        PoseProgress = a.PoseProgress + (b.PoseProgress - a.PoseProgress) * k,
        RiderSpeed = a.RiderSpeed + (b.RiderSpeed - a.RiderSpeed) * k,
        LeanForward = a.LeanForward + (b.LeanForward - a.LeanForward) * k,
        LeanSideways = a.LeanSideways + (b.LeanSideways - a.LeanSideways) * k,
        BodyPitch = a.BodyPitch + (b.BodyPitch - a.BodyPitch) * k,
        WheelieReach = a.WheelieReach + (b.WheelieReach - a.WheelieReach) * k,
        StuntHold = a.StuntHold + (b.StuntHold - a.StuntHold) * k,
        RideFoot = a.RideFoot + (b.RideFoot - a.RideFoot) * k,
        StandFoot = a.StandFoot + (b.StandFoot - a.StandFoot) * k,
        RigWeight = a.RigWeight + (b.RigWeight - a.RigWeight) * k,
        Handlebar = System.Numerics.Quaternion.Slerp(a.Handlebar, b.Handlebar, k),
    };

    /// <summary>
    /// Rider <paramref name="rider"/> alone from <paramref name="from"/> seconds (from the first frame) to the end,
    /// with times starting at 0: the part of a ride a ghost replays.
    /// </summary>
    public Replay Slice(int rider, float from)
    {
        var frames = new List<ReplayFrame>();
        if (Frames.Count == 0 || rider < 0 || rider >= Riders.Count) return new Replay(SampleRate, [], frames, World);
        float start = Frames[0].Time + Math.Max(0f, from);
        float first = float.NaN;
        foreach (var f in Frames)
        {
            if (f.Time < start || !f.TryGet(rider, out var s)) continue;
            if (float.IsNaN(first)) first = f.Time;
            frames.Add(new ReplayFrame(f.Time - first, [0], [s]));
        }
        return new Replay(SampleRate, [Riders[rider]], frames, World);
    }
}
