namespace Motoville.Engine.Raylib.Rendering;

/// <summary>What the last frame drew; <see cref="DrawWidth"/> is the width of the 3D image before any scaling up.</summary>
public readonly record struct RenderStats(
    int Renderers,
    int VisibleRenderers,
    int ShadowCasters,
    int DrawCalls,
    int Particles,
    int ShadowMapSize,
    int GpuMeshes,
    int GpuTextures,
    int DrawWidth);
