using System.Numerics;
using Motoville.Engine.Graphics;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>Where this frame's shadow map looks: a box around the camera's view, aligned with the sun.</summary>
internal readonly record struct ShadowPlan(
    bool Enabled,
    ShadowBox Box,
    Matrix4x4 ViewLH,
    Matrix4x4 ViewProjection,
    float Depth,
    int MapSize,
    int Mode,
    float Strength,
    float Distance)
{
    public Vector2 HalfExtents => new(Box.HalfWidth, Box.HalfHeight);

    /// <summary>World metres per shadow texel, the larger of the two directions.</summary>
    public float TexelWorld => 2f * MathF.Max(Box.HalfWidth, Box.HalfHeight) / MapSize;
}
