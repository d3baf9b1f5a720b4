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
    }

    public Rl.Mesh[][] SubMeshes { get; }
    public int Version { get; }
    public long LastUsedFrame { get; set; }

    public void Unload()
    {
        foreach (var chunks in SubMeshes)
            foreach (var chunk in chunks) Rl.Raylib.UnloadMesh(chunk);
    }
}
