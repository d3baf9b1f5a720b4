using System.Numerics;

namespace Motoville.Engine.Graphics;

/// <summary>One sub-mesh of one renderer to draw with one material.</summary>
/// <param name="Depth">Distance of the bounds' centre along the camera's view.</param>
/// <param name="Order">Draw order key among opaque items (lower first), set by <see cref="RenderQueue"/>.</param>
/// <param name="Moving">The renderer moved within the last few frames (a ridden bike's parts), so its batch is posed, not still.</param>
public readonly record struct RenderItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material? Material, Matrix4x4 World, float Depth, float Order = 0f,
    bool Moving = false);
