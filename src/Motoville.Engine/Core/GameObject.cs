/*
 * Keeps the components of one scene object and a cached answer to whether it is active once its
 * ancestors are taken into account. Construction registers the object with its context's
 * ObjectRegistry, and added components pass through AttachComponent to the same registry, which
 * decides when they awake. SetActive recomputes the cached flag and carries the change down the
 * hierarchy, parent before child, awaking and notifying components on the way. Destroy hands its
 * target to the registry, which later runs the destroy callbacks and calls MarkDestroyed.
 */
namespace Motoville.Engine.Core;

/// <summary>A scene object: a name, tag, layer, active flag, a transform with ordered children, and components.</summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Combines activeSelf with the state of the ancestors. OnHierarchyChanged must run after
    /// either changes, or this value goes stale.
    /// </summary>
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject") : this(EngineContext.Current, name) { }

    public GameObject(EngineContext context, string name) : base(name)
    {
        Context = context;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        // The transform goes straight into the list without ComponentAdded, so it is marked awoken
        // here to keep later awake passes from picking it up.
        Transform.Awoken = true;
        SceneHandle = context.Scenes.ActiveSceneHandle;
        context.Objects.Add(this);
    }

    public EngineContext Context { get; }
    public Transform Transform { get; }
    public string Tag { get; set; } = Untagged;
    public int Layer { get; set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Which loaded scene the object belongs to; survivors of a load keep their own.</summary>
    public int SceneHandle { get; internal set; }

    /// <summary>Objects marked so (roots only) are not destroyed when another scene loads.</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>
    /// Set by ObjectRegistry.Destroy when the object enters the destroy queue, so a second request
    /// in the same frame adds no second entry.
    /// </summary>
    internal bool DestroyQueued { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Read before the flip, because OnHierarchyChanged detects a transition by comparing old
        // and new. Under an inactive parent, SetActive(true) changes activeSelf but both values
        // stay false, so no component is notified.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        OnHierarchyChanged(was);
    }

    /// <summary>
    /// Recomputes the cached flag from activeSelf and the direct parent only, which is enough
    /// because a parent is updated before its children. The caller passes the value from before its
    /// change.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        var parent = Transform.Parent;
        activeInHierarchy = activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        bool now = ActiveInHierarchy;
        if (now != wasActiveInHierarchy)
        {
            // Awake comes before the active notification, so a component created on an inactive
            // object is awoken before it hears that it is active. While a build is open the awake
            // is only queued.
            if (now) Context.Objects.AwakeComponents(this);
            for (int i = 0; i < components.Count; i++) components[i].InternalActiveChanged(now);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // The child's cached flag has not been recomputed yet, so this argument is still its
            // old state.
            child.OnHierarchyChanged(child.ActiveInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made the object's own.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        // The owner is set and the component listed before the registry hears of it, because
        // ComponentAdded may run the awake at once, and that awake may look up its object or
        // siblings.
        c.Attach(this);
        components.Add(c);
        Context.Objects.ComponentAdded(this, c);
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// Returns the first match in the order added. T may be an interface, since the test is a type
    /// pattern on each component.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        if (IsDestroyed) return null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        if (IsDestroyed) return null;
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the result is false, despite the non-nullable type, so callers must check the
        // return value first.
        component = c!;
        return c is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren gather a whole hierarchy into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        if (IsDestroyed) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            // An inactive level is skipped but the climb goes on, since an ancestor above the one
            // that was switched off can still be active.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, because nothing below it can be
        // active in the hierarchy. Otherwise the search is depth first, this object before its
        // children.
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(into);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(into, includeInactive);
    }

    // Scene-wide helpers through the current instance.
    public static GameObject? Find(string nameOrPath) => EngineContext.Current.Objects.Find(nameOrPath);
    public static GameObject? FindWithTag(string tag) => EngineContext.Current.Objects.FindWithTag(tag);
    public static List<GameObject> FindGameObjectsWithTag(string tag) => EngineContext.Current.Objects.FindAllWithTag(tag);

    /// <summary>Destroys the object (with its children) or component at the end of the frame, optionally after a delay in game seconds.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null) return;
        // The target's own context is used rather than the current one, so an object is queued in
        // the registry of the instance that owns it.
        var ctx = target switch
        {
            GameObject g => g.Context,
            Component c => c.Context,
            _ => EngineContext.Current,
        };
        ctx.Objects.Destroy(target, delaySeconds);
    }

    internal void MarkDestroyed()
    {
        foreach (var c in components) c.IsDestroyed = true;
        IsDestroyed = true;
    }
}
