using System.Numerics;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>Where this frame's shadow map looks: a box around the camera's view, aligned with the sun.</summary>
internal readonly record struct ShadowPlan(
    bool Enabled,
    Matrix4x4 ViewLH,
    Matrix4x4 ViewProjection,
    float HalfExtent,
    float Depth,
    int MapSize,
    int Mode,
    float Strength,
    float Distance);
