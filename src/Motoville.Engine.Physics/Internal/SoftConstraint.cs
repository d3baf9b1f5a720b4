namespace Motoville.Engine.Physics.Internal;

/// <summary>
/// Turns a spring and damper into the solver's softness and bias for one step of length h, so the constraint behaves
/// like an implicitly integrated spring-damper: softness = 1 / (c + h k), bias = h k / (c + h k).
/// </summary>
internal static class SoftConstraint
{
    public static bool IsActive(float spring, float damper) => spring > 0f || damper > 0f;

    /// <summary>
    /// Caps a spring-damper at what the step can resolve for the mass (or inertia) it moves: a spring whose own
    /// period is shorter than a few steps cannot be followed anyway and only makes the iterative solver ring.
    /// The capped drive still reaches its target within a couple of steps, critically damped at most.
    /// </summary>
    public static void Resolvable(ref float spring, ref float damper, float mass, float h)
    {
        if (!(mass > 0f) || !(h > 0f)) return;
        float kMax = mass * 4f / (h * h);
        float cMax = mass * 4f / h;
        if (spring > kMax) spring = kMax;
        if (damper > cMax) damper = cMax;
    }

    public static void From(float spring, float damper, float h, out float softness, out float bias)
    {
        spring = MathF.Max(0f, spring);
        damper = MathF.Max(0f, damper);
        float denom = damper + h * spring;
        if (denom <= 1e-9f)
        {
            softness = 1e6f;
            bias = 0f;
            return;
        }
        softness = 1f / denom;
        bias = h * spring / denom;
    }
}
