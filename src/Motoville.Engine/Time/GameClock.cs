namespace Motoville.Engine.Time;

/// <summary>
/// The instance's clock. <see cref="DeltaTime"/> is the scaled frame time, and inside a physics step it equals
/// <see cref="FixedDeltaTime"/>. <see cref="RealTime"/> comes from the host's clock (a fake one when headless).
/// </summary>
public sealed class GameClock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FrameDeltaTime { get; internal set; }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
            fixedDeltaTime = value;
        }
    }

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            timeScale = value;
        }
    }

    /// <summary>Game seconds since start (scaled); during a physics step, the time of that step.</summary>
    public double Time { get; internal set; }
    public double FrameTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double RealTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Longest frame time fed to the game; a long stall does not become a huge jump.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many physics steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>
    /// Share of a frame's real time the catch-up steps may take, judged by what recent steps cost; 0 turns the
    /// limit off (headless runs, which must not depend on the wall clock).
    /// </summary>
    public float PhysicsFrameShare { get; set; } = 0.5f;

    public float Time32 => (float)Time;
}
