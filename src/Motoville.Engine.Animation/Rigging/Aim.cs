using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Animation.Rigging;

/// <summary>
/// Turns <see cref="ConstrainedObject"/> so its local <see cref="AimAxis"/> points at <see cref="Source"/> (a head
/// looking at a target). <see cref="UpMode"/> decides the roll about the aim; <see cref="MaxAngle"/> limits how far the
/// aim may swing away from the animated direction.
/// </summary>
public sealed class Aim : RigConstraint
{
    private Vector3 aimAxis = Vector3.UnitZ;
    private Vector3 upAxis = Vector3.UnitY;
    private float maxAngle = 180f;

    public Transform? ConstrainedObject { get; set; }
    public Transform? Source { get; set; }

    /// <summary>The constrained object's local axis that points at the source (+Z by default). Must not be zero.</summary>
    public Vector3 AimAxis
    {
        get => aimAxis;
        set => aimAxis = NonZero(value, nameof(AimAxis));
    }

    /// <summary>The local axis kept toward the world up (+Y by default). Must not be zero.</summary>
    public Vector3 UpAxis
    {
        get => upAxis;
        set => upAxis = NonZero(value, nameof(UpAxis));
    }

    public AimUpMode UpMode { get; set; } = AimUpMode.WorldUp;
    public Vector3 WorldUp { get; set; } = Vector3.UnitY;
    public Transform? WorldUpObject { get; set; }

    /// <summary>Largest swing, in degrees (0…180), away from the animated aim direction; 180 = unlimited.</summary>
    public float MaxAngle
    {
        get => maxAngle;
        set => maxAngle = float.IsNaN(value) ? 180f : Math.Clamp(value, 0f, 180f);
    }

    public Aim Setup(Transform constrained, Transform source)
    {
        ConstrainedObject = constrained;
        Source = source;
        ResetWarning();
        return this;
    }

    protected internal override void Solve(float weight)
    {
        var obj = ConstrainedObject;
        var src = Source;
        if (obj == null || src == null) { WarnOnce("constrained object and source must both be set; skipped."); return; }

        var current = obj!.Rotation;
        var localAim = Vector3.Normalize(aimAxis);
        var animatedAim = Vector3.Transform(localAim, current);
        var toSource = src!.Position - obj.Position;
        if (toSource.LengthSquared() < 1e-12f) return;
        var dir = Vector3.Normalize(toSource);

        if (maxAngle < 180f)
        {
            float angle = QuaternionMath.Angle(animatedAim, dir);
            if (angle > maxAngle && angle > 1e-4f)
                dir = Vector3.Transform(animatedAim, QuaternionMath.SlerpUnclamped(Quaternion.Identity, QuaternionMath.Between(animatedAim, dir), maxAngle / angle));
        }

        Quaternion aimed;
        Vector3 up = UpMode switch
        {
            AimUpMode.WorldUp => WorldUp,
            AimUpMode.ObjectUp when WorldUpObject != null => Vector3.Transform(Vector3.UnitY, WorldUpObject!.Rotation),
            _ => Vector3.Zero,
        };
        if (up.LengthSquared() > 1e-12f && Vector3.Cross(up, dir).LengthSquared() > 1e-8f * up.LengthSquared())
        {
            // Map the local (aim, up) frame onto the world (dir, up) frame.
            var localFrame = QuaternionMath.LookAlong(localAim, upAxis);
            var worldFrame = QuaternionMath.LookAlong(dir, up);
            aimed = Quaternion.Normalize(worldFrame * Quaternion.Inverse(localFrame));
        }
        else aimed = Quaternion.Normalize(QuaternionMath.Between(animatedAim, dir) * current);

        obj.Rotation = weight >= 1f ? aimed : QuaternionMath.Slerp(current, aimed, weight);
    }

    private static Vector3 NonZero(Vector3 v, string what)
    {
        if (!(v.LengthSquared() > 1e-12f) || !float.IsFinite(v.X + v.Y + v.Z))
            throw new ArgumentException($"{what} must be a finite, non-zero axis.", what);
        return v;
    }
}
