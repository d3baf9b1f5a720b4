using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Animation.Rigging;

/// <summary>
/// Bends a three-joint chain (root → mid → tip, e.g. upper arm, forearm, hand) so the tip reaches <see cref="Target"/>.
/// Only rotations change, so bone lengths are kept. A target out of reach straightens the chain toward it; one too close
/// folds it as far as its lengths allow. The bend stays in the plane through root, target and <see cref="Hint"/>
/// (a knee or elbow marker), or, without a hint, in the plane the chain is already bent in.
/// The tip turns from its animated world rotation toward the target's by <see cref="TargetRotationWeight"/>.
/// </summary>
public sealed class TwoBoneIK : RigConstraint
{
    private float positionWeight = 1f;
    private float rotationWeight = 1f;

    public Transform? Root { get; set; }
    public Transform? Mid { get; set; }
    public Transform? Tip { get; set; }
    public Transform? Target { get; set; }
    public Transform? Hint { get; set; }

    /// <summary>How far the tip goes from its animated position to the target, 0…1.</summary>
    public float TargetPositionWeight
    {
        get => positionWeight;
        set => positionWeight = ClampWeight(value);
    }

    /// <summary>How far the tip turns from its animated rotation to the target's, 0…1.</summary>
    public float TargetRotationWeight
    {
        get => rotationWeight;
        set => rotationWeight = ClampWeight(value);
    }

    /// <summary>Sets the chain in one call.</summary>
    public TwoBoneIK Setup(Transform root, Transform mid, Transform tip, Transform target, Transform? hint = null)
    {
        Root = root; Mid = mid; Tip = tip; Target = target; Hint = hint;
        ResetWarning();
        return this;
    }

    protected internal override void Solve(float weight)
    {
        var root = Root; var mid = Mid; var tip = Tip; var target = Target;
        if (root == null || mid == null || tip == null || target == null)
        {
            WarnOnce("root, mid, tip and target must all be set; skipped.");
            return;
        }
        if (!mid!.IsChildOf(root!) || ReferenceEquals(mid, root) || !tip!.IsChildOf(mid) || ReferenceEquals(tip, mid))
        {
            WarnOnce("the tip must be below the mid and the mid below the root; skipped.");
            return;
        }

        var rootLocal0 = root.LocalRotation;
        var midLocal0 = mid.LocalRotation;
        var tipLocal0 = tip.LocalRotation;
        var tipWorld0 = tip.Rotation;

        Vector3 a = root.Position, b = mid.Position, c = tip.Position;
        Vector3 t = Vector3.Lerp(c, target.Position, positionWeight);
        float lab = Vector3.Distance(a, b), lbc = Vector3.Distance(b, c);
        Vector3 at = t - a;
        float lat = at.Length();
        if (lab > 1e-6f && lbc > 1e-6f && lat > 1e-6f)
        {
            var u = at / lat;
            lat = Math.Clamp(lat, MathF.Abs(lab - lbc) + 1e-4f, lab + lbc - 1e-5f);

            // Bend direction: the hint's offset from the root–target line, else the mid's, else any perpendicular.
            Vector3 bendFrom = Hint != null ? Hint!.Position - a : b - a;
            var v = bendFrom - u * Vector3.Dot(bendFrom, u);
            if (v.LengthSquared() < 1e-10f)
            {
                // A straight chain without a hint: bend about the root's own right axis.
                v = Vector3.Cross(u, Vector3.Transform(Vector3.UnitX, root.Rotation));
                if (v.LengthSquared() < 1e-10f) v = Vector3.Cross(u, Vector3.UnitY);
                if (v.LengthSquared() < 1e-10f) v = Vector3.Cross(u, Vector3.UnitX);
            }
            v = Vector3.Normalize(v);

            float cosA = Math.Clamp((lab * lab + lat * lat - lbc * lbc) / (2f * lab * lat), -1f, 1f);
            float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
            var midGoal = a + lab * (cosA * u + sinA * v);

            root.Rotation = QuaternionMath.Between(b - a, midGoal - a) * root.Rotation;
            var midNow = mid.Position;
            mid.Rotation = QuaternionMath.Between(tip.Position - midNow, t - midNow) * mid.Rotation;
        }

        tip.Rotation = QuaternionMath.Slerp(tipWorld0, target.Rotation, rotationWeight);

        if (weight < 1f)
        {
            root.LocalRotation = QuaternionMath.Slerp(rootLocal0, root.LocalRotation, weight);
            mid.LocalRotation = QuaternionMath.Slerp(midLocal0, mid.LocalRotation, weight);
            tip.LocalRotation = QuaternionMath.Slerp(tipLocal0, tip.LocalRotation, weight);
        }
    }
}
