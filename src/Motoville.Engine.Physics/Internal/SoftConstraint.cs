namespace Motoville.Engine.Physics.Internal;

/// <summary>
/// Turns a spring and damper into the solver's softness and bias for one step of length h, so the constraint behaves
/// like an implicitly integrated spring-damper: softness = 1 / (c + h k), bias = h k / (c + h k).
/// </summary>
internal static class SoftConstraint
{
    public static bool IsActive(float spring, float damper) => spring > 0f || damper > 0f;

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
