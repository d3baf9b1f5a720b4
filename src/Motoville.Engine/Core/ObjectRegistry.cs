/*
 * Tracks the objects of one engine context and decides when their components awake and when they
 * are destroyed. Outside a build a component on an active object awakes as soon as it is added;
 * between BeginBuild and the matching EndBuild it waits in a pending list. Destroy requests wait
 * in a queue, or in a delayed list until due, and ProcessEndOfFrame drains both, runs the destroy
 * callbacks, marks the targets and then compacts the object list. Destroyed objects can stay in
 * that list until Compact, which is why the searches test IsDestroyed.
 */
namespace Motoville.Engine.Core;

/// <summary>
/// Every live object of one engine instance: creation batches (awake after a whole template or scene is built),
/// deferred destruction at the end of the frame, and scene-wide searches.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly EngineContext context;
    private readonly List<GameObject> objects = new();
    private readonly List<Component> pendingAwake = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<(EngineObject Target, double DueTime)> delayedDestroys = new();
    /// <summary>
    /// Reused by each DestroyHierarchy call to avoid a new list per destruction; its contents
    /// matter only during that call.
    /// </summary>
    private readonly List<Component> destroyScratch = new();
    private readonly Predicate<GameObject> isDestroyed = o => o.IsDestroyed;
    private int buildDepth;
    /// <summary>
    /// Set by every destruction and cleared by Compact, so frames that destroy nothing skip the
    /// list scans.
    /// </summary>
    private bool anyDestroyed;

    internal ObjectRegistry(EngineContext context) => this.context = context;

    public int Count => objects.Count;
    public IReadOnlyList<GameObject> All => objects;

    /// <summary>Changes whenever a component is added or destroyed anywhere, so a cached search knows to search again.</summary>
    public long ComponentVersion { get; private set; }

    internal void Add(GameObject go) => objects.Add(go);

    /// <summary>While a build is open, awakes wait until the outermost build closes.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        // Only the outermost close goes on: after two BeginBuild calls the first EndBuild leaves
        // depth 1 and returns, the second reaches 0 and runs the batch. As the depth is already 0
        // during the batch, a component that an awake adds to an active object is awoken at once
        // by ComponentAdded, unless that awake opens a build of its own.
        if (--buildDepth > 0) return;
        // Awake in creation order; components added during an awake join the end of the batch.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var c = pendingAwake[i];
            // The same component can be queued twice, by ComponentAdded and again by
            // AwakeComponents when its object is activated during the build; the Awoken test drops
            // the second entry.
            if (c.IsDestroyed || c.Awoken) continue;
            if (!c.GameObject.ActiveInHierarchy) continue; // awoken when its object first activates
            c.InternalAwake();
        }
        pendingAwake.Clear();
    }

    public bool IsBuilding => buildDepth > 0;

    internal void ComponentAdded(GameObject go, Component c)
    {
        // Raised before any awake runs, so a cached search used inside that awake already sees the
        // change.
        ComponentVersion++;
        if (buildDepth > 0) { pendingAwake.Add(c); return; }
        // On an inactive object the component stays unawoken until OnHierarchyChanged calls
        // AwakeComponents.
        if (go.ActiveInHierarchy) c.InternalAwake();
    }

    internal void AwakeComponents(GameObject go)
    {
        if (buildDepth > 0)
        {
            foreach (var c in go.Components) if (!c.Awoken) pendingAwake.Add(c);
            return;
        }
        // Copy: an awake may add components.
        var list = go.Components;
        // This is the live component list, not a copy. Indexing with Count read on each pass
        // tolerates additions made by an awake, where a foreach would throw, and the Awoken test
        // skips those already awoken on being added.
        for (int i = 0; i < list.Count; i++)
            if (!list[i].Awoken && !list[i].IsDestroyed) list[i].InternalAwake();
    }

    internal void Destroy(EngineObject target, float delaySeconds)
    {
        if (target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("Destroy the object, not its transform.");
        // A zero or negative delay falls through to this frame's queue. With the clock at 10 and a
        // delay of 2.5 the due time is 12.5, and the target goes at the first end of frame whose
        // time has reached it. DestroyQueued stays unset meanwhile, so an earlier plain Destroy
        // still works.
        if (delaySeconds > 0f)
        {
            delayedDestroys.Add((target, context.Clock.Time + delaySeconds));
            return;
        }
        if (target is GameObject go)
        {
            if (go.DestroyQueued) return;
            go.DestroyQueued = true;
        }
        destroyQueue.Add(target);
    }

    /// <summary>Destroys at once (scene unloads); callbacks still run.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        DestroyHierarchy(go);
    }

    /// <summary>
    /// Due delayed requests move into the queue first, so they are destroyed in this same pass.
    /// </summary>
    internal void ProcessEndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = context.Clock.Time;
            // Runs backwards so that RemoveAt shifts only entries already visited. Requests
            // falling due together are therefore queued newest first.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].DueTime > now) continue;
                var t = delayedDestroys[i].Target;
                delayedDestroys.RemoveAt(i);
                Destroy(t, 0f);
            }
        }
        // Count is read on each pass, so an undelayed Destroy called from a destroy callback is
        // handled in this same loop.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var target = destroyQueue[i];
            // The target may already have gone with its parent, or be a component that was queued
            // twice.
            if (target.IsDestroyed) continue;
            if (target is GameObject go) DestroyHierarchy(go);
            else if (target is Component c) DestroyComponent(c);
        }
        destroyQueue.Clear();
        Compact();
    }

    internal void Compact()
    {
        if (!anyDestroyed) return;
        // RemoveAll keeps the remaining objects in creation order, which the searches rely on for
        // which match comes first.
        objects.RemoveAll(isDestroyed);
        context.Behaviours.Compact();
        anyDestroyed = false;
    }

    /// <summary>
    /// Callbacks run for the whole hierarchy before anything in it is marked, so during them its
    /// objects and components do not yet compare equal to null. Marking walks the child lists, and
    /// the root's transform is detached only after that.
    /// </summary>
    private void DestroyHierarchy(GameObject root)
    {
        destroyScratch.Clear();
        CollectComponents(root, destroyScratch);
        foreach (var c in destroyScratch) c.InternalDestroy();
        MarkHierarchy(root);
        root.Transform.DetachForDestroy();
        anyDestroyed = true;
        ComponentVersion++;
    }

    private static void CollectComponents(GameObject go, List<Component> into)
    {
        // Parent components go in ahead of the children's, which sets the order of the destroy
        // callbacks.
        into.AddRange(go.Components);
        foreach (var child in go.Transform.Children) CollectComponents(child.GameObject, into);
    }

    private static void MarkHierarchy(GameObject go)
    {
        foreach (var child in go.Transform.Children) MarkHierarchy(child.GameObject);
        go.MarkDestroyed();
    }

    private void DestroyComponent(Component c)
    {
        // The callback runs while the component is still unmarked and still in its object's list,
        // so it can be found until the callback returns.
        c.InternalDestroy();
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
        anyDestroyed = true;
        ComponentVersion++;
    }

    // Searches. Only live objects are ever returned.

    public GameObject? Find(string nameOrPath)
    {
        // A plain name matches an active object at any depth. A path such as Car/Body/Door needs a
        // root object named Car, whose transform is then asked for Body/Door; if that fails, the
        // loop tries the next root of the same name.
        var parts = nameOrPath.Split('/');
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Name != parts[0]) continue;
            if (parts.Length == 1) return go;
            if (go.Transform.Parent is not null) continue;
            var t = go.Transform.Find(string.Join('/', parts, 1, parts.Length - 1));
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) return go;
        return null;
    }

    /// <summary>The first live object with this name, hidden ones included (controls that start hidden).</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    /// <summary>The first live object with this tag, hidden ones included.</summary>
    public GameObject? FindWithTagIncludingInactive(string tag)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.Tag == tag) return go;
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Tag == tag) list.Add(go);
        return list;
    }

    /// <summary>
    /// Goes through objects in creation order, then components in the order added, and returns the
    /// first match. T may be an interface.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var components = go.Components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is T t && Counts(components[k], includeInactive)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Adds every live component of the type to <paramref name="into"/>, in object order, without allocating.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var components = go.Components;
            for (int k = 0; k < components.Count; k++)
                if (components[k] is T t && Counts(components[k], includeInactive)) into.Add(t);
        }
    }

    /// <summary>
    /// Without includeInactive a disabled Behaviour is left out, while components that are not
    /// Behaviours pass, having no Enabled flag to test here. Destroyed ones are refused either way.
    /// </summary>
    private static bool Counts(Component c, bool includeInactive) =>
        !c.IsDestroyed && (includeInactive || c is not Behaviour b || b.Enabled);
}
