namespace Motoville.Engine.Core;

/// <summary>
/// A platform subsystem of one instance (physics world, animation, audio mixer, network, UI) hooked into fixed
/// points of the frame. Systems run in <see cref="Order"/>, lower first, at each point.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    public EngineContext Context { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Before the frame's physics steps: network receive, queued async work has already run.</summary>
    public virtual void BetweenFrames() { }

    /// <summary>After every behaviour's physics-step callback: the world steps, then contacts are reported.</summary>
    public virtual void PhysicsStep(float step) { }

    /// <summary>After the frame callbacks and the timed routines, before the after-frame callbacks.</summary>
    public virtual void AnimationPass() { }

    /// <summary>After the after-frame callbacks (audio listener, mixing, UI layout).</summary>
    public virtual void FrameEnd() { }

    public virtual void Dispose() { }
}
