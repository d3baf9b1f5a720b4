using Motoville.Engine.Routines;

namespace Motoville.Engine.Core;

/// <summary>
/// A component with engine callbacks. Lifecycle, all on the instance's main thread:
/// <list type="number">
/// <item><see cref="OnAwake"/> once, when the object is first active (after the template or scene that made it is fully built);</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled on an active object;</item>
/// <item><see cref="OnStart"/> once, before its first physics step or frame;</item>
/// <item>each frame: <see cref="OnPhysicsStep"/> for every physics step due (then the physics world steps and contacts are
/// reported), <see cref="OnFrame"/>, the timed routines, the animation pass, then <see cref="OnAfterFrame"/> in
/// <see cref="AfterFrameOrder"/>;</item>
/// <item><see cref="OnDisabled"/> when disabled or its object deactivated; <see cref="OnDestroyed"/> at the end of the frame
/// in which it was destroyed.</item>
/// </list>
/// Only overridden callbacks are scheduled, so an empty behaviour costs nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private bool enabledCallbackDone;

    internal bool Started { get; set; }
    internal bool StartQueued { get; set; }
    internal BehaviourCallbacks Callbacks { get; }

    protected Behaviour() => Callbacks = BehaviourCallbacks.For(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && Awoken) RefreshEnabledState();
        }
    }

    /// <summary>True while the behaviour gets its callbacks: enabled, object active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Order among after-frame callbacks; lower runs first (the drag look runs after the chase camera).</summary>
    public virtual int AfterFrameOrder => FrameOrder.AfterFrame.Camera;

    protected internal virtual void OnAwake() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnFocusChanged(bool hasFocus) { }

    // Timed routines owned by this behaviour.
    public Routine StartRoutine(System.Collections.IEnumerator routine, string? name = null) =>
        Context.Routines.Start(this, routine, name);

    /// <summary>Starts the routine returned by this behaviour's method of that name (no arguments).</summary>
    public Routine StartRoutine(string methodName) => Context.Routines.StartByName(this, methodName);

    public void StopRoutine(Routine? routine) { if (routine is not null) Context.Routines.Stop(routine); }
    public void StopRoutine(string name) => Context.Routines.StopByName(this, name);
    public void StopAllRoutines() => Context.Routines.StopAll(this);

    internal override void InternalAwake()
    {
        Awoken = true;
        Context.Behaviours.Register(this);
        try { OnAwake(); }
        catch (Exception e) { Fault(e, nameof(OnAwake)); }
        RefreshEnabledState();
    }

    internal override void InternalActiveChanged(bool active)
    {
        if (!Awoken) return;
        if (!active) Context.Routines.StopAll(this);
        RefreshEnabledState();
    }

    internal void RefreshEnabledState()
    {
        bool shouldBeOn = IsActiveAndEnabled;
        if (shouldBeOn == enabledCallbackDone) return;
        enabledCallbackDone = shouldBeOn;
        if (shouldBeOn)
        {
            if (!Started && !StartQueued) Context.Behaviours.QueueStart(this);
            Safe(OnEnabled, nameof(OnEnabled));
        }
        else
        {
            Safe(OnDisabled, nameof(OnDisabled));
        }
    }

    internal override void InternalDestroy()
    {
        if (enabledCallbackDone)
        {
            enabledCallbackDone = false;
            Safe(OnDisabled, nameof(OnDisabled));
        }
        Context.Routines.StopAll(this);
        if (Awoken) Safe(OnDestroyed, nameof(OnDestroyed));
    }

    internal void Safe(Action callback, string what)
    {
        try { callback(); }
        catch (Exception e) { Fault(e, what); }
    }

    public const int FaultsBeforeDisable = 20;
    public const long FaultWindowMs = FaultWindow.WindowMs;
    private FaultWindow faults;

    /// <summary>Exceptions its callbacks have thrown so far.</summary>
    public long FaultCount { get; private set; }

    /// <summary>
    /// A callback threw. The exception is logged (in full for the first few in a window, then counted), and a
    /// behaviour that keeps throwing is disabled so one broken component neither floods the log nor stalls the game.
    /// </summary>
    internal void Fault(Exception e, string what)
    {
        FaultCount++;
        faults.Record(Environment.TickCount64, out int unlogged);
        if (unlogged > 0) Context.Log.Error($"{GetType().Name} on '{GameObject.Name}': {unlogged} more exceptions in {FaultWindowMs / 1000} s.");
        if (faults.LogInFull) Context.Log.Exception(e, $"{GetType().Name}.{what} on '{GameObject.Name}'");
        if (faults.Count < FaultsBeforeDisable || !enabled || IsDestroyed) return;
        Context.Log.Error($"{GetType().Name} on '{GameObject.Name}' disabled: {faults.Count} exceptions in under {FaultWindowMs / 1000} s, the last in {what}: {e.Message}");
        faults.Reset();
        Enabled = false;
    }
}
