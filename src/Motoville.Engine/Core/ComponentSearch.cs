namespace Motoville.Engine.Core;

/// <summary>
/// Every component of one type across the loaded scenes, inactive ones included, searched again only after a
/// component was added or destroyed somewhere: a per-frame lookup costs a walk over the few matches instead of over
/// every object. Callers still check each match's activity (<see cref="IsLive"/>), which changes without a search.
/// </summary>
public sealed class ComponentSearch<T> where T : class
{
    private readonly List<T> found = new();
    private ObjectRegistry? registry;
    private long version = -1;

    /// <summary>The matches in object order; valid until the next component is added or destroyed.</summary>
    public IReadOnlyList<T> In(EngineContext context)
    {
        var objects = context.Objects;
        if (!ReferenceEquals(objects, registry) || objects.ComponentVersion != version)
        {
            registry = objects;
            version = objects.ComponentVersion;
            found.Clear();
            objects.FindObjectsOfType(found, includeInactive: true);
        }
        return found;
    }

    /// <summary>True for a match that a plain active-only search would return now.</summary>
    public static bool IsLive(T match) =>
        match is Component c && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);
}
