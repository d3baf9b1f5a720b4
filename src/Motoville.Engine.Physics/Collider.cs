using System.Numerics;
using Jitter2.Collision.Shapes;
using Motoville.Engine.Core;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

/// <summary>
/// A collision volume. On an object with a <see cref="Physics.Rigidbody"/> (or under one) it moves with that body;
/// otherwise it is static and follows its object when the object is moved. Disabling it (or its object) takes it out
/// of the world. Trigger volumes report overlaps and never push anything.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;
    private bool isTrigger;
    private PhysicsMaterial? material;

    protected Collider() => Id = Interlocked.Increment(ref nextId);

    internal int Id { get; }
    internal PhysicsWorld? World { get; set; }

    /// <summary>Body the collider's shapes currently live on (null while static or out of the world).</summary>
    internal Rigidbody? Body { get; set; }
    internal StaticBody? Static { get; set; }
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool GeometryDirty { get; set; }
    /// <summary>True while the collider's shapes are in the world and may be hit or touched.</summary>
    internal bool InWorld { get; set; }
    /// <summary>Moves with a body or a character mover (static-static overlaps are not reported).</summary>
    internal bool Moves { get; set; }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => Body;

    /// <summary>Trigger volumes report <see cref="ITriggerListener"/> overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            World?.OnColliderTriggerChanged(this);
        }
    }

    /// <summary>This collider's own material (created on first use, so changing it affects no other collider).</summary>
    public PhysicsMaterial Material
    {
        get => material ??= new PhysicsMaterial(GameObject.Name);
        set => material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The material in use, possibly shared; null means the default material.</summary>
    public PhysicsMaterial? SharedMaterial
    {
        get => material;
        set => material = value;
    }

    internal PhysicsMaterial EffectiveMaterial => material ?? PhysicsMaterial.Default;

    /// <summary>World-space box around the collider as the solver last placed it; empty when out of the world.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shapes.Count == 0) return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in Shapes)
            {
                var b = s.WorldBoundingBox;
                min = Vector3.Min(min, Conv.V(b.Min));
                max = Vector3.Max(max, Conv.V(b.Max));
            }
            return (min, max);
        }
    }

    /// <summary>Builds the solver primitive in the collider's frame; <paramref name="scale"/> is the object's world scale.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation);

    internal virtual bool IsMesh => false;

    /// <summary>Centre of the primitive in the object's local space.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Geometry (size, centre, radius) changed: rebuilt before the next step.</summary>
    protected void MarkGeometryDirty()
    {
        GeometryDirty = true;
        World?.MarkStructureDirty();
    }

    protected override void OnEnabled() => PhysicsWorld.For(Context).AddCollider(this);

    protected override void OnDisabled() => World?.RemoveCollider(this);

    protected override void OnDestroyed() => World?.RemoveCollider(this);

    protected static void CheckPositive(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f)
            throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite number of at least 0.");
    }

    protected static void CheckFinite(Vector3 value, string what)
    {
        if (!Conv.IsFinite(value)) throw new ArgumentOutOfRangeException(what, value, $"{what} must be finite.");
    }
}
