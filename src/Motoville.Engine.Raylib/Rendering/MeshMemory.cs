using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// The window library keeps a memory copy of every attribute of an uploaded mesh until the mesh is unloaded. Ours
/// are drawn from their GPU buffers and refilled from managed arrays, so once uploaded the copies are dead weight:
/// with the batch ring and the town that is tens of megabytes. The index array stays: drawing checks it to choose
/// indexed drawing.
/// </summary>
internal static class MeshMemory
{
    /// <summary>Frees the attribute copies of a mesh that has been uploaded; unloading it later frees the rest.</summary>
    public static unsafe void ReleaseAttributeCopies(ref Rl.Mesh mesh)
    {
        if (mesh.VaoId == 0 && mesh.VboId == null) throw new InvalidOperationException("Only an uploaded mesh can let go of its memory copies.");
        Rl.Raylib.MemFree(mesh.Vertices);
        mesh.Vertices = null;
        Rl.Raylib.MemFree(mesh.Normals);
        mesh.Normals = null;
        Rl.Raylib.MemFree(mesh.TexCoords);
        mesh.TexCoords = null;
        Rl.Raylib.MemFree(mesh.Colors);
        mesh.Colors = null;
        Rl.Raylib.MemFree(mesh.TexCoords2);
        mesh.TexCoords2 = null;
    }
}
