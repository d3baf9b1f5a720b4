using System.Numerics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// A dynamic vertex array of textured, coloured quads in world space (particles, trails, text), filled on the CPU
/// each frame and drawn in one call per flush. Allocated once.
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    private readonly Vector3[] positions;
    private readonly Vector2[] uvs;
    private readonly Rl.Color[] colors;
    // Several vertex arrays used in turn: rewriting one that an earlier draw of the frame still reads makes the
    // software rasteriser finish the whole frame so far first.
    private readonly Rl.Mesh[] ring;
    private int next;
    private int quads;

    public QuadBatch(int capacity, int ringSize = 8)
    {
        Capacity = capacity;
        positions = new Vector3[capacity * 4];
        uvs = new Vector2[capacity * 4];
        colors = new Rl.Color[capacity * 4];
        ring = new Rl.Mesh[ringSize];
        for (int r = 0; r < ringSize; r++) ring[r] = CreateMesh(capacity);
    }

    private static Rl.Mesh CreateMesh(int capacity)
    {
        var mesh = new Rl.Mesh { VertexCount = capacity * 4, TriangleCount = capacity * 2 };
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var ind = mesh.IndicesAs<ushort>();
        for (int q = 0; q < capacity; q++)
        {
            int v = q * 4, i = q * 6;
            ind[i] = (ushort)v; ind[i + 1] = (ushort)(v + 1); ind[i + 2] = (ushort)(v + 2);
            ind[i + 3] = (ushort)v; ind[i + 4] = (ushort)(v + 2); ind[i + 5] = (ushort)(v + 3);
        }
        var nrm = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < nrm.Length; i++) nrm[i] = Vector3.UnitY;
        Rl.Raylib.UploadMesh(ref mesh, true);
        MeshMemory.ReleaseAttributeCopies(ref mesh);
        return mesh;
    }

    public int Capacity { get; }
    public int Count => quads;
    public bool Full => quads >= Capacity;

    /// <summary>Corners in order around the quad; uv (0,0) is the top left of the texture.</summary>
    public void Add(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Rl.Color c0, Rl.Color c1, Rl.Color c2, Rl.Color c3)
    {
        int v = quads * 4;
        positions[v] = p0; positions[v + 1] = p1; positions[v + 2] = p2; positions[v + 3] = p3;
        uvs[v] = uv0; uvs[v + 1] = uv1; uvs[v + 2] = uv2; uvs[v + 3] = uv3;
        colors[v] = c0; colors[v + 1] = c1; colors[v + 2] = c2; colors[v + 3] = c3;
        quads++;
    }

    /// <summary>Draws the quads added since the last flush with <paramref name="material"/> and empties the batch.</summary>
    public int Flush(Rl.Material material)
    {
        if (quads == 0) return 0;
        int verts = quads * 4;
        var mesh = ring[next];
        next = (next + 1) % ring.Length;
        Rl.Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, verts), 0);
        Rl.Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(uvs, 0, verts), 0);
        Rl.Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Rl.Color>(colors, 0, verts), 0);
        var draw = mesh;
        draw.TriangleCount = quads * 2;
        Rl.Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        quads = 0;
        return 1;
    }

    public void Dispose()
    {
        foreach (var m in ring) Rl.Raylib.UnloadMesh(m);
    }
}
