/*
 * Reflects over a behaviour type once and caches which of four callbacks it overrides. Each
 * Behaviour fetches the shared result in its constructor, and BehaviourRegistry.Register reads it
 * to pick the lists the instance joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Motoville.Engine.Core;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public bool PhysicsStep { get; private init; }
    public bool Frame { get; private init; }
    public bool AfterFrame { get; private init; }
    public bool FocusChanged { get; private init; }

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, t => new BehaviourCallbacks
    {
        PhysicsStep = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
        Frame = Overrides(t, nameof(Behaviour.OnFrame)),
        AfterFrame = Overrides(t, nameof(Behaviour.OnAfterFrame)),
        FocusChanged = Overrides(t, nameof(Behaviour.OnFocusChanged)),
    });

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        // Without an override both sides name Behaviour; with one, the found method belongs to the
        // subclass while its base definition still belongs to Behaviour.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
