using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Game.rider;

/// <summary>The rider body's pose formulas, kept apart from the scene so they can be checked on their own.</summary>
public static class RiderPoseMaths
{
    /// <summary>An Euler angle read in 0…360 folded into −180…180.</summary>
    public static float Signed(float degrees0To360) => degrees0To360 > 180f ? degrees0To360 - 360f : degrees0To360;

    /// <summary>
    /// The chest target's local position: the length of the offset point, pointed along the rider's up rotated by
    /// Euler(<paramref name="pitch"/>, 0, <paramref name="roll"/>).
    /// </summary>
    public static Vector3 ChestPosition(Vector3 offsetPoint, float pitch, float roll) =>
        offsetPoint.Length() * Rotations.Rotate(Rotations.FromEuler(pitch, 0f, roll), Vector3.UnitY);

    /// <summary>The offset point of the chest target before it is turned.</summary>
    public static Vector3 ChestOffsetPoint(Vector3 chestOffset, float lean, float leanFactor, float lift, Vector3 impact) => new(
        chestOffset.X - leanFactor * lean + 0.05f * impact.X,
        chestOffset.Y + lift + 0.05f * impact.Y,
        chestOffset.Z + 0.05f * impact.Z);

    /// <summary>The rider object's local rotation: base offset, then the forward tilt, then a third of the side lean.</summary>
    public static Quaternion RiderRotation(Vector3 rotationOffset, float forward, float sideways) =>
        Rotations.FromEuler(rotationOffset) * Rotations.FromEuler(forward, 0f, 0f) * Rotations.FromEuler(0f, 0f, sideways / 3f);

    /// <summary>The seat slide: z eases toward −max.x on a wheelie, −max.y otherwise (the step is not clamped).</summary>
    public static float SeatSlide(float z, bool onWheelie, Vector2 maxMin, float frameTime)
    {
        float target = -(onWheelie ? maxMin.X : maxMin.Y);
        return z + (target - z) * 5f * frameTime;
    }

    /// <summary>
    /// The weight curve of the foot and rig blends: rises 0→1 over t with offset 0, falls 1→0 with offset 1; it
    /// overshoots slightly at both ends, which the clamped weights turn into exact 0 and 1.
    /// </summary>
    public static float BlendWeight(float t, int offset) => MathX.Clamp01(-0.05f + 1.1f * MathF.Min(MathF.Abs(offset - t), 1f));
}
