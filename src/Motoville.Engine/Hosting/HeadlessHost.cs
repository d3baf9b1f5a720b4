using System.Diagnostics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Hosting;

/// <summary>
/// Runs an instance without a window: fixed frame time, as fast as the CPU allows, real time advancing with game
/// time so runs repeat exactly. Tests drive it frame by frame or for a number of simulated seconds.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Stopwatch watch = new();
    private readonly Stopwatch wall = new();
    private double wallBase;
    private double lastFrameWall = -1;

    /// <summary>Behind by more than this, a paced run forgets the debt instead of racing to catch up.</summary>
    public const double MaxPacingDebtSeconds = 0.25;

    public HeadlessHost(EngineContext context, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime));
        Context = context;
        FrameTime = frameTime;
        // Runs repeat exactly: every step that is due runs, whatever it costs on this machine.
        context.Clock.PhysicsFrameShare = 0f;
    }

    public EngineContext Context { get; }
    public float FrameTime { get; set; }
    public InputScriptPlayer? Script { get; set; }

    /// <summary>
    /// Keep wall-clock pace: each frame waits until its simulated time is due, and the real-time clock (what waits
    /// in real seconds, such as a room's heartbeat, count) follows the wall clock even when frames fall behind.
    /// </summary>
    public bool RealTime { get; set; }
    public RunStats Stats { get; } = new();

    /// <summary>Simulated seconds since the host started.</summary>
    public double Elapsed { get; private set; }

    public void Step()
    {
        using var _ = Context.Enter();
        Script?.Apply(Context, Elapsed, null);
        watch.Restart();
        Context.RunFrame(FrameTime, RealTime ? WallSecondsSinceLastFrame() : FrameTime);
        Stats.RecordFrame(watch.Elapsed.TotalMilliseconds);
        Elapsed += FrameTime;
        if (RealTime) Pace();
    }

    private float WallSecondsSinceLastFrame()
    {
        if (!wall.IsRunning) return FrameTime;
        double now = wall.Elapsed.TotalSeconds;
        double since = lastFrameWall < 0 ? FrameTime : now - lastFrameWall;
        lastFrameWall = now;
        return (float)since;
    }

    private void Pace()
    {
        if (!wall.IsRunning)
        {
            wall.Start();
            wallBase = -Elapsed;
        }
        double ahead = Elapsed + wallBase - wall.Elapsed.TotalSeconds;
        if (ahead < -MaxPacingDebtSeconds)
        {
            // A stall (a debugger, a loaded machine) is not made up in a burst of frames.
            wallBase -= ahead;
            return;
        }
#pragma warning disable RS0030 // Real-time pacing: sleeping out the time a frame is ahead of the wall clock is the point.
        // Whole milliseconds, rounded up: a frame never ends before its time is due.
        if (ahead > 0) Thread.Sleep((int)Math.Ceiling(ahead * 1000.0));
#pragma warning restore RS0030
    }

    public void RunFrames(long frames)
    {
        for (long i = 0; i < frames && !Context.App.QuitRequested; i++) Step();
    }

    public void RunSeconds(double seconds)
    {
        double end = Elapsed + seconds - FrameTime * 0.5;
        while (Elapsed < end && !Context.App.QuitRequested) Step();
    }

    /// <summary>Steps until the condition holds; false if it did not within the simulated time limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Elapsed + maxSeconds;
        while (Elapsed < end)
        {
            using (Context.Enter()) if (condition()) return true;
            Step();
        }
        using (Context.Enter()) return condition();
    }
}
