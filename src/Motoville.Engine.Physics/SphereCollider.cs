/*
 * Keeps a sphere's local centre and radius, marks the geometry dirty when either is set, and
 * builds the solver's shape from them on request.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Motoville.Engine.Physics;

/// <summary>A sphere: <see cref="Center"/> in local space, <see cref="Radius"/> scaled by the largest world scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { CheckFinite(value, nameof(Center)); center = value; MarkGeometryDirty(); } }
    public float Radius { get => radius; set { CheckPositive(value, nameof(Radius)); radius = value; MarkGeometryDirty(); } }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        // Returned unscaled; only the radius takes the scale in here.
        localCenter = center;
        localRotation = Quaternion.Identity;
        var a = Vector3.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; the floor keeps a zero scale from producing a
        // zero radius.
        return new SphereShape(MathF.Max(1e-3f, radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}
