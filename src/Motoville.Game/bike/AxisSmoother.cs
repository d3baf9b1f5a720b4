using Motoville.Engine.Maths;

namespace Motoville.Game.bike;

/// <summary>
/// The touch-control axis smoother: a held instruction drives the axis toward ±1 at 2·sensitivity per second,
/// a released one lets it fall back to 0 at gravity per second.
/// </summary>
public static class AxisSmoother
{
    public static float Step(int instruction, float axis, float sensitivity, float gravity, bool isRaw, float deltaTime)
    {
        float target = 2f * instruction;
        if (isRaw) return target;
        if (target != 0f) return MathX.Clamp(axis + target * sensitivity * deltaTime, -1f, 1f);
        float sign = axis < 0f ? -1f : 1f;
        return sign * MathX.Clamp01(MathF.Abs(axis) - deltaTime * gravity);
    }
}
