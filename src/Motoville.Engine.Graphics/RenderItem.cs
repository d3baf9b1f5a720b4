using System.Numerics;

namespace Motoville.Engine.Graphics;

/// <summary>One sub-mesh of one renderer to draw with one material.</summary>
public readonly record struct RenderItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material? Material, Matrix4x4 World, float Depth);
