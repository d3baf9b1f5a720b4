/*
 * Holds awoken behaviours in one list per overridden callback and runs those lists when
 * EngineContext reaches each phase. Behaviour.InternalAwake registers an instance once, and its
 * first enabling queues it for OnStart. Disabled behaviours stay listed and are skipped at call
 * time; Compact removes destroyed ones.
 */
namespace Motoville.Engine.Core;

/// <summary>The per-phase lists of behaviours and the code that runs each phase.</summary>
public sealed class BehaviourRegistry
{
    private readonly EngineContext context;
    private readonly List<Behaviour> physicsStep = new();
    private readonly List<Behaviour> frame = new();
    private readonly List<Behaviour> afterFrame = new();
    private readonly List<Behaviour> focus = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> startBatch = new();
    private readonly Predicate<Behaviour> isDestroyed = b => b.IsDestroyed;
    private bool afterFrameNeedsSort;

    internal BehaviourRegistry(EngineContext context) => this.context = context;

    internal void Register(Behaviour b)
    {
        var cb = b.Callbacks;
        if (cb.PhysicsStep) physicsStep.Add(b);
        if (cb.Frame) frame.Add(b);
        if (cb.AfterFrame) { afterFrame.Add(b); afterFrameNeedsSort = true; }
        if (cb.FocusChanged) focus.Add(b);
    }

    internal void QueueStart(Behaviour b)
    {
        b.StartQueued = true;
        startQueue.Add(b);
    }

    /// <summary>Runs the start callbacks of everything enabled since the last batch, after the whole batch is in.</summary>
    internal void RunStarts()
    {
        // OnStart may enable further behaviours, which land in startQueue and run in the next pass
        // of this loop. Iterating the separate batch keeps those additions from invalidating the
        // foreach.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            foreach (var b in startBatch)
            {
                // Cleared before the check, so a behaviour disabled while waiting is dropped here
                // and can be queued again when re-enabled.
                b.StartQueued = false;
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                b.Safe(b.OnStart, nameof(Behaviour.OnStart));
            }
        }
    }

    internal void RunPhysicsStep()
    {
        // Count captured: behaviours added during the phase wait for the next one.
        int n = physicsStep.Count;
        for (int i = 0; i < n; i++)
        {
            var b = physicsStep[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.OnPhysicsStep(); }
            catch (Exception e) { b.Fault(e, "OnPhysicsStep"); }
        }
    }

    internal void RunFrame()
    {
        int n = frame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = frame[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.OnFrame(); }
            catch (Exception e) { b.Fault(e, "OnFrame"); }
        }
    }

    internal void RunAfterFrame()
    {
        // AfterFrameOrder is read only during this sort, so a changed value has no effect until
        // another registration sets the flag. Orders 10, 0, 10 run as second, first, third.
        if (afterFrameNeedsSort)
        {
            // Stable by order value, keeping creation order among equals.
            var sorted = afterFrame.OrderBy(b => b.AfterFrameOrder).ToList();
            afterFrame.Clear();
            afterFrame.AddRange(sorted);
            afterFrameNeedsSort = false;
        }
        int n = afterFrame.Count;
        for (int i = 0; i < n; i++)
        {
            var b = afterFrame[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            try { b.OnAfterFrame(); }
            catch (Exception e) { b.Fault(e, "OnAfterFrame"); }
        }
    }

    internal void RunFocusChanged(bool hasFocus)
    {
        int n = focus.Count;
        for (int i = 0; i < n; i++)
        {
            var b = focus[i];
            // Started is not required here, so OnFocusChanged can arrive before OnStart.
            if (!b.IsActiveAndEnabled) continue;
            try { b.OnFocusChanged(hasFocus); }
            catch (Exception e) { b.Fault(e, "OnFocusChanged"); }
        }
    }

    /// <summary>
    /// Must not run inside a phase, whose captured count would then exceed the list. RemoveAll
    /// keeps the remaining order, so afterFrame needs no new sort. Destroyed entries in startQueue
    /// are dropped by RunStarts instead.
    /// </summary>
    internal void Compact()
    {
        physicsStep.RemoveAll(isDestroyed);
        frame.RemoveAll(isDestroyed);
        afterFrame.RemoveAll(isDestroyed);
        focus.RemoveAll(isDestroyed);
    }
}
