using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// A mesh on the GPU: for each sub-mesh, one or more vertex arrays of at most 65535 vertices (the window
/// library draws 16-bit indices), so merged town meshes of any size draw.
/// </summary>
internal sealed class GpuMesh
{
    public GpuMesh(Rl.Mesh[][] subMeshes, int version)
    {
        SubMeshes = subMeshes;
        Version = version;
        foreach (var chunks in subMeshes)
            foreach (var chunk in chunks) Bytes += BytesOf(chunk);
    }

    /// <summary>What the GPU holds for a mesh of ours: positions, normals, UVs, colours, palette slots if any, and 16-bit indices.</summary>
    public static unsafe long BytesOf(in Rl.Mesh mesh)
    {
        bool slots = mesh.VboId != null && mesh.VboId[Rl.Mesh.VboIdIndexTexCoords2] != 0;
        return (long)mesh.VertexCount * (3 * 4 + 3 * 4 + 2 * 4 + 4 + (slots ? 2 * 4 : 0)) + (long)mesh.TriangleCount * 3 * 2;
    }

    /// <summary>Bytes of all its vertex arrays on the GPU.</summary>
    public long Bytes { get; }

    public Rl.Mesh[][] SubMeshes { get; }
    public int Version { get; }
    public long LastUsedFrame { get; set; }

    public void Unload()
    {
        foreach (var chunks in SubMeshes)
            foreach (var chunk in chunks) Rl.Raylib.UnloadMesh(chunk);
    }
}
