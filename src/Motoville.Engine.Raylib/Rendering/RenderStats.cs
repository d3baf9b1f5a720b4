namespace Motoville.Engine.Raylib.Rendering;

/// <summary>What the last frame drew.</summary>
public readonly record struct RenderStats(
    int Renderers,
    int VisibleRenderers,
    int ShadowCasters,
    int DrawCalls,
    int Particles,
    int ShadowMapSize,
    int GpuMeshes,
    int GpuTextures);
