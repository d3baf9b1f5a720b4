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

    private FaultWindow faults;

    /// <summary>Exceptions thrown at this system's frame points so far.</summary>
    public long FaultCount { get; private set; }

    internal void Fault(Exception e, string where)
    {
        FaultCount++;
        faults.Record(Environment.TickCount64, out int unlogged);
        if (unlogged > 0) Context.Log.Error($"{GetType().Name}: {unlogged} more exceptions in {FaultWindow.WindowMs / 1000} s.");
        if (faults.LogInFull) Context.Log.Exception(e, $"{GetType().Name}.{where}");
        try { RecoverAfterFault(e); }
        catch (Exception again) { Context.Log.Exception(again, $"{GetType().Name}.{nameof(RecoverAfterFault)}"); }
    }
}
