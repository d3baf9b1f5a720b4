/*
 * Supplies the solver with a capsule built from a centre, radius, total height and axis. Setters
 * validate and mark the geometry dirty; CreatePrimitive later turns the fields into the scaled
 * shape and a rotation.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

/// <summary>A capsule along the local X (0), Y (1) or Z (2) axis; <see cref="Height"/> is the total length including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { CheckFinite(value, nameof(Center)); center = value; MarkGeometryDirty(); } }
    public float Radius { get => radius; set { CheckPositive(value, nameof(Radius)); radius = value; MarkGeometryDirty(); } }
    public float Height { get => height; set { CheckPositive(value, nameof(Height)); height = value; MarkGeometryDirty(); } }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction is 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            MarkGeometryDirty();
        }
    }

    internal override Vector3 LocalCenter => center;

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = center;
        // The shape is built along Y, so the chosen axis is expressed by this rotation alone.
        localRotation = Conv.AxisFromY(direction);
        var a = Vector3.Abs(scale);
        float along = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        // The caps must stay round, so under uneven scale the larger of the two crosswise factors
        // sets the radius.
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-3f, radius * across);
        // The caps take 2r of the height: height 2 and radius 0.5 leave a cylinder of 1. When the
        // height is under 2r the result is a sphere, taller than the height asked for.
        float cylinder = MathF.Max(0f, height * along - 2f * r);
        return new CapsuleShape(r, cylinder);
    }
}
