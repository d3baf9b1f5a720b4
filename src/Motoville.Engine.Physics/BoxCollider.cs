/*
 * Supplies the solver with a box built from a local centre and size. The setters only validate,
 * store and mark the geometry dirty; CreatePrimitive reads the fields when the shape is built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Motoville.Engine.Physics;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { CheckFinite(value, nameof(Center)); center = value; MarkGeometryDirty(); } }

    public Vector3 Size
    {
        get => size;
        set
        {
            CheckFinite(value, nameof(Size));
            // Negative extents are accepted by magnitude: (-2, 1, 3) is stored as (2, 1, 3).
            size = Vector3.Abs(value);
            MarkGeometryDirty();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = center;
        localRotation = Quaternion.Identity;
        // Mirrored scales count by magnitude, and a flat side still gets 0.001 thickness.
        var s = Vector3.Max(size * Vector3.Abs(scale), new Vector3(1e-3f));
        return new BoxShape(s.X, s.Y, s.Z);
    }
}
