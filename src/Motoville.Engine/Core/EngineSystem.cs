namespace Motoville.Engine.Core;

/// <summary>
/// A platform subsystem of one instance (physics world, animation, audio mixer, network, UI) hooked into fixed
/// points of the frame. Systems run in <see cref="Order"/>, lower first, at each point.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public EngineContext Context { get; internal set; } = null!;

    public virtual int Order => FrameOrder.Systems.Default;

    /// <summary>Before the frame's physics steps: network receive, queued async work has already run.</summary>
    public virtual void BetweenFrames() { }

    /// <summary>After every behaviour's physics-step callback: the world steps, then contacts are reported.</summary>
    public virtual void PhysicsStep(float step) { }

    /// <summary>After the frame callbacks and the timed routines, before the after-frame callbacks.</summary>
    public virtual void AnimationPass() { }

    /// <summary>After the after-frame callbacks (audio listener, mixing, UI layout).</summary>
    public virtual void FrameEnd() { }

    public virtual void Dispose() { }

    /// <summary>
    /// One of this system's frame points threw; the frame goes on. Put the system back into a state it can run from
    /// (the physics world resets bodies whose state broke). Exceptions from here are logged too.
    /// </summary>
    public virtual void RecoverAfterFault(Exception fault) { }

    private const int FaultsLoggedInFull = 3;
    private const long FaultWindowMs = 10_000;
    private long faultWindowStart = long.MinValue;
    private int faultsInWindow;

    /// <summary>Exceptions thrown at this system's frame points so far.</summary>
    public long FaultCount { get; private set; }

    internal void Fault(Exception e, string where)
    {
        FaultCount++;
        long now = Environment.TickCount64;
        if (faultWindowStart == long.MinValue || now - faultWindowStart >= FaultWindowMs)
        {
            if (faultsInWindow > FaultsLoggedInFull)
                Context.Log.Error($"{GetType().Name}: {faultsInWindow - FaultsLoggedInFull} more exceptions in {FaultWindowMs / 1000} s.");
            faultWindowStart = now;
            faultsInWindow = 0;
        }
        if (++faultsInWindow <= FaultsLoggedInFull) Context.Log.Exception(e, $"{GetType().Name}.{where}");
        try { RecoverAfterFault(e); }
        catch (Exception again) { Context.Log.Exception(again, $"{GetType().Name}.{nameof(RecoverAfterFault)}"); }
    }
}
