using System.Numerics;

namespace Motoville.Engine.Maths;

/// <summary>
/// Scalar helpers for gameplay code: clamping, blends, steps, angle arithmetic in degrees and damped follows.
/// None of them throws or allocates, so they are safe in per-frame code.
/// </summary>
public static class MathX
{
    /// <summary>Clamps to min…max without throwing; below min gives min, above max gives max (checked in that order).</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>Clamps to min…max without throwing; below min gives min, above max gives max (checked in that order).</summary>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min) return min;
        if (value > max) return max;
        return value;
    }

    /// <summary>Clamps to 0…1; NaN gives 0.</summary>
    public static float Clamp01(float value)
    {
        if (value > 1f) return 1f;
        return value > 0f ? value : 0f;
    }

    /// <summary>Blend from a to b with t clamped to 0…1.</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Blend from a to b; t outside 0…1 extrapolates.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b as 0…1 (clamped); 0 when a equals b.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        if (a == b) return 0f;
        return Clamp01((value - a) / (b - a));
    }

    /// <summary>Moves current toward target by at most maxDelta, landing exactly on target when within reach.</summary>
    public static float StepTowards(float current, float target, float maxDelta)
    {
        float delta = target - current;
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + Sign(delta) * maxDelta;
    }

    /// <summary>Moves current toward target by at most maxDelta along the straight line, landing exactly on target when within reach.</summary>
    public static Vector3 StepTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        float distSq = delta.LengthSquared();
        if (distSq == 0f || (maxDelta >= 0f && distSq <= maxDelta * maxDelta)) return target;
        return current + delta / MathF.Sqrt(distSq) * maxDelta;
    }

    /// <summary>Shortest signed turn in degrees from one angle to another, in −180 &lt; d ≤ 180 (350 → 10 is +20).</summary>
    public static float AngleDifference(float from, float to)
    {
        float d = Wrap(to - from, 360f);
        if (d > 180f) d -= 360f;
        return d;
    }

    /// <summary>
    /// Turns current toward target (degrees) by at most maxDelta the shorter way. The result is not wrapped:
    /// it is target itself once within reach, else current ± maxDelta.
    /// </summary>
    public static float StepTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = AngleDifference(current, target);
        if (MathF.Abs(delta) <= maxDelta) return target;
        return StepTowards(current, current + delta, maxDelta);
    }

    /// <summary>Blend between angles in degrees the shorter way, t clamped to 0…1; the result is not wrapped.</summary>
    public static float BlendAngle(float from, float to, float t) => from + AngleDifference(from, to) * Clamp01(t);

    /// <summary>Wraps value into 0 ≤ result &lt; length (length must be positive; otherwise 0).</summary>
    public static float Wrap(float value, float length)
    {
        if (!(length > 0f)) return 0f;
        float r = value - MathF.Floor(value / length) * length;
        // Rounding can land exactly on length for tiny negative values.
        return r >= length || r < 0f ? 0f : r;
    }

    /// <summary>Triangle wave: rises from 0 to length and falls back, period 2 × length (length ≤ 0 gives 0).</summary>
    public static float TriangleWave(float value, float length)
    {
        if (!(length > 0f)) return 0f;
        float t = Wrap(value, length * 2f);
        return length - MathF.Abs(t - length);
    }

    /// <summary>True when a and b differ by less than one part in a million of the larger (or by a few denormal steps near 0).</summary>
    public static bool NearlyEqual(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>True when a and b differ by at most tolerance.</summary>
    public static bool NearlyEqual(float a, float b, float tolerance) => MathF.Abs(b - a) <= tolerance;

    /// <summary>1 for zero and positive values, −1 for negative ones (so a factor built from it never vanishes). NaN gives 1.</summary>
    public static float Sign(float value) => value < 0f ? -1f : 1f;

    /// <summary>
    /// Exponential follow: current + (target − current) × clamp01(rate × deltaTime).
    /// </summary>
    public static float Blend(float current, float target, float rate, float deltaTime) =>
        current + (target - current) * Clamp01(rate * deltaTime);

    /// <summary>Exponential follow of a point: current + (target − current) × clamp01(rate × deltaTime).</summary>
    public static Vector3 Blend(Vector3 current, Vector3 target, float rate, float deltaTime) =>
        current + (target - current) * Clamp01(rate * deltaTime);

    /// <summary>Critically damped follow toward target with no speed limit; see the overload with a maximum speed.</summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        Damp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>
    /// Critically damped spring toward target, reaching it in roughly <paramref name="smoothTime"/> seconds and never
    /// passing it: ω = 2 / max(T, 0.0001), x = ω·dt, k = 1 / (1 + x + 0.48x² + 0.235x³), e = c − w (limited to
    /// maxSpeed·T), m = (v + ω·e)·dt, v ← (v − ω·m)·k, c ← w + (e + m)·k; a result beyond w snaps to w with v ← 0.
    /// <paramref name="velocity"/> is the caller's state, kept between calls.
    /// </summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float time = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / time;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float originalTarget = target;
        float maxChange = MathF.Max(0f, maxSpeed) * time;
        float change = Clamp(current - target, -maxChange, maxChange);
        target = current - change;
        float m = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * m) * k;
        float result = target + (change + m) * k;
        if (originalTarget - current > 0f == result > originalTarget)
        {
            result = originalTarget;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Critically damped follow of a point (see the float form); the speed limit applies to the distance.</summary>
    public static Vector3 Damp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float time = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / time;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var originalTarget = target;
        var change = current - target;
        float maxChange = MathF.Max(0f, maxSpeed) * time;
        float changeSq = change.LengthSquared();
        if (changeSq > maxChange * maxChange) change *= maxChange / MathF.Sqrt(changeSq);
        target = current - change;
        var m = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * m) * k;
        var result = target + (change + m) * k;
        if (Vector3.Dot(originalTarget - current, result - originalTarget) > 0f)
        {
            result = originalTarget;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>Critically damped follow of a point with no speed limit.</summary>
    public static Vector3 Damp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime) =>
        Damp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>Critically damped angle follow (degrees) with no speed limit; see the overload with a maximum speed.</summary>
    public static float DampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        DampAngle(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    /// <summary>
    /// Critically damped angle follow in degrees: the target is first moved to current plus the shortest signed
    /// difference (−180…180), then followed as <see cref="Damp(float, float, ref float, float, float, float)"/> does,
    /// so the turn always goes the shorter way. The result is not wrapped into 0…360.
    /// </summary>
    public static float DampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        target = current + AngleDifference(current, target);
        return Damp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }
}
