using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Game.bike;

/// <summary>The controller's plain arithmetic: gears, lean fade, mass shift, sideways grip, pitch.</summary>
public static class DriveMaths
{
    /// <summary>
    /// Gear and position within it for a speed. Every gear is <paramref name="numOfGears"/> m/s wide: gear g covers
    /// (g − 1)·n … g·n; from n·n on the gear stays n with ratio 1. Fewer than one gear counts as one.
    /// </summary>
    public static void Gear(float speed, int numOfGears, out int gear, out float ratio)
    {
        int n = Math.Max(1, numOfGears);
        float q = (speed + n) / n;
        float floor = MathF.Floor(q);
        gear = float.IsFinite(floor) ? (int)MathX.Clamp(floor, 0f, n) : (floor > 0 ? n : 0);
        ratio = MathX.Clamp01(q - gear);
    }

    /// <summary>Forward shift of the centre of mass: 1 − 0.5·ratio while driving straight ahead, else 0.</summary>
    public static float MassShift(float rawThrottle, float steer, float gearRatio) =>
        rawThrottle > 0f && steer == 0f ? 0.5f - (gearRatio - 1f) * 0.5f : 0f;

    /// <summary>Roll imposed on the bike for a lean-curve value; fades in over the first 2 m/s.</summary>
    public static float TurnLean(float speed, float leanCurveValue) => MathX.Clamp01(speed * 0.5f) * -leanCurveValue;

    /// <summary>Factor applied to a grounded wheel's sideways velocity: clamp01(1 ÷ (static + dynamic)).</summary>
    public static float SidewaysGrip(Vector2 friction)
    {
        float sum = friction.X + friction.Y;
        return sum == 0f ? 1f : MathX.Clamp01(1f / sum);
    }

    /// <summary>Unsigned pitch in degrees: the angle between the forward axis and its level heading.</summary>
    public static float Pitch(Quaternion rotation)
    {
        var forward = Rotations.Forward(rotation);
        float yaw = Rotations.ToEuler(rotation).Y;
        var level = Rotations.Forward(Rotations.FromEuler(0f, yaw, 0f));
        return Rotations.Angle(forward, level);
    }
}
