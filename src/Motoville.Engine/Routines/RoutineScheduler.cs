/*
 * Drives enumerators as cooperative routines. Start runs a body at once through Advance until it
 * yields a wait; each Tick then asks IsReady whether that wait is over and advances the routines
 * that are ready. The two paths share the active list and the Stack, Waiting and ResumeAt of each
 * Routine. Stopping only clears IsRunning, and the entry leaves the list at the end of a Tick.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Motoville.Engine.Core;

namespace Motoville.Engine.Routines;

/// <summary>
/// Runs timed routines: each runs to its first wait when started, then resumes in the routines phase of the frame
/// in which its wait is over. A routine is stopped by handle, by name, or when its owner is destroyed or deactivated.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Static, so schedulers share it; a failed lookup is cached as null and not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();
    private readonly EngineContext context;
    private readonly List<Routine> active = new();
    private readonly Predicate<Routine> finished = r => !r.IsRunning;

    internal RoutineScheduler(EngineContext context) => this.context = context;

    public int Count => active.Count;

    public Routine Start(Behaviour owner, IEnumerator body, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body, name);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            context.Log.Warning($"Routine '{name ?? body.GetType().Name}' not started: '{owner.GameObject.Name}' is inactive.");
            // The handle comes back already finished, so a routine that yields it resumes at its
            // next Tick instead of waiting forever.
            routine.IsRunning = false;
            return routine;
        }
        // Added before the first Advance so that StopByName or StopAll called from the body's
        // opening part finds it.
        active.Add(routine);
        Advance(routine);
        return routine;
    }

    public Routine StartByName(Behaviour owner, string methodName)
    {
        var method = MethodCache.GetOrAdd((owner.GetType(), methodName), key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
            throw new ArgumentException($"{owner.GetType().Name} has no routine method '{methodName}'.", nameof(methodName));
        var body = (IEnumerator)method.Invoke(owner, null)!;
        return Start(owner, body, methodName);
    }

    public void Stop(Routine routine) => routine.IsRunning = false;

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in active)
            if (ReferenceEquals(r.Owner, owner) && r.Name == name) r.IsRunning = false;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in active)
            if (ReferenceEquals(r.Owner, owner)) r.IsRunning = false;
    }

    internal void Tick()
    {
        // The count is taken first: a routine started during this loop has already run to its
        // first wait and must not advance again in the same Tick.
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (!r.IsRunning) continue;
            if (IsReady(r)) Advance(r);
        }
        active.RemoveAll(finished);
    }

    private bool IsReady(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            // The 1e-9 tolerance keeps a rounding error of that size from costing an extra frame.
            case WaitSeconds: return context.Clock.Time >= r.ResumeAt - 1e-9;
            case WaitRealSeconds: return context.Clock.RealTime >= r.ResumeAt - 1e-9;
            case WaitUntil u: return Evaluate(r, u.Condition, true);
            case WaitWhile w: return !Evaluate(r, w.Condition, true);
            case Routine other: return !other.IsRunning;
            // Also true for a faulted or cancelled task; the routine resumes and its exception is
            // not raised here.
            case Task task: return task.IsCompleted;
            default: return true;
        }
    }

    /// <summary>
    /// A throwing condition ends the routine. With fallback true, WaitUntil reports ready, but
    /// Advance then does nothing because IsRunning is already false; WaitWhile reports not ready.
    /// </summary>
    private bool Evaluate(Routine r, Func<bool> condition, bool fallback)
    {
        try { return condition(); }
        catch (Exception e)
        {
            context.Log.Exception(e, $"routine condition of '{r.Name ?? "routine"}'");
            r.IsRunning = false;
            return fallback;
        }
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // A throw in a nested enumerator ends the whole routine; the parents on the stack
                // are not resumed and cannot catch it.
                context.Log.Exception(e, $"routine '{r.Name ?? top.GetType().Name}' of {r.Owner.GetType().Name}");
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsRunning = false; return; }
                continue; // the parent resumes at once, as a finished nested routine returns straight to it
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    // The nested enumerator starts in this same pass, without costing a frame.
                    r.Stack.Push(nested);
                    continue;
                case WaitSeconds s:
                    // A deadline on the scaled clock: WaitSeconds(0.5f) yielded at Time 2.0 gives
                    // 2.5, and the first Tick at or past that resumes it.
                    r.ResumeAt = context.Clock.Time + s.Seconds;
                    break;
                case WaitRealSeconds rs:
                    r.ResumeAt = context.Clock.RealTime + rs.Seconds;
                    break;
            }
            r.Waiting = yielded is WaitNextFrame ? null : yielded;
            return;
        }
    }
}
