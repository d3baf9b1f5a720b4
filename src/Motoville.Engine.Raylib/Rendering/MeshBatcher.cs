using System.Numerics;
using Motoville.Engine.Graphics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// Joins many small meshes that share a material into one draw: their vertices are moved into world space on
/// the CPU and written into one of a ring of dynamic vertex arrays. The software rasteriser pays a large fixed
/// cost per draw, so a street of props costs a few draws instead of hundreds.
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    public const int MaxMeshVertices = 1024;
    private const int Capacity = 16384;
    private const int IndexCapacity = Capacity * 3;

    private readonly Vector3[] positions = new Vector3[Capacity];
    private readonly Vector3[] normals = new Vector3[Capacity];
    private readonly Vector2[] uvs = new Vector2[Capacity];
    private readonly Rl.Color[] colors = new Rl.Color[Capacity];
    private readonly ushort[] indices = new ushort[IndexCapacity];
    private readonly Rl.Mesh[] ring;
    private readonly Dictionary<Mesh, (int Version, Rl.Color[] Colors)> colorCache = new(ReferenceEqualityComparer.Instance);
    private int next;
    private int vertexCount;
    private int indexCount;

    public MeshBatcher(int ringSize = 64)
    {
        ring = new Rl.Mesh[ringSize];
        for (int r = 0; r < ringSize; r++)
        {
            var m = new Rl.Mesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            m.AllocIndices();
            Rl.Raylib.UploadMesh(ref m, true);
            ring[r] = m;
        }
    }

    public bool IsEmpty => indexCount == 0;

    public static bool CanBatch(Mesh mesh) => mesh.VertexCount <= MaxMeshVertices;

    public bool Fits(Mesh mesh, SubMesh run) => vertexCount + mesh.VertexCount <= Capacity && indexCount + run.IndexCount <= IndexCapacity;

    /// <summary>True when a mesh fits an empty batch at all (figures drawn from bones must).</summary>
    public static bool FitsEmpty(Mesh mesh, SubMesh run) => mesh.VertexCount <= Capacity && run.IndexCount <= IndexCapacity;

    /// <summary>
    /// Appends one sub-mesh whose vertices each follow a bone: vertex i is moved by <paramref name="bones"/>
    /// [<paramref name="vertexBones"/>[i]] (rigid bones with uniform scale, so normals turn with the same matrix).
    /// </summary>
    public void AddSkinned(Mesh mesh, SubMesh run, ReadOnlySpan<Matrix4x4> bones, ushort[] vertexBones, bool withSurface)
    {
        int baseVertex = vertexCount;
        var p = mesh.Positions;
        for (int i = 0; i < p.Length; i++) positions[baseVertex + i] = Vector3.Transform(p[i], bones[vertexBones[i]]);
        if (withSurface)
        {
            var n = mesh.Normals;
            var t = mesh.Uvs;
            var c = ColorsOf(mesh);
            for (int i = 0; i < p.Length; i++)
            {
                var nn = n.Length > 0 ? Vector3.TransformNormal(n[i], bones[vertexBones[i]]) : Vector3.UnitY;
                float len = nn.Length();
                normals[baseVertex + i] = len > 1e-12f ? nn / len : Vector3.UnitY;
                uvs[baseVertex + i] = t.Length > 0 ? t[i] : Vector2.Zero;
                colors[baseVertex + i] = c is null ? new Rl.Color(255, 255, 255, 255) : c[i];
            }
        }
        var idx = mesh.Indices;
        int end = run.IndexStart + run.IndexCount;
        for (int i = run.IndexStart; i + 2 < end; i += 3)
        {
            indices[indexCount++] = (ushort)(baseVertex + idx[i]);
            indices[indexCount++] = (ushort)(baseVertex + idx[i + 1]);
            indices[indexCount++] = (ushort)(baseVertex + idx[i + 2]);
        }
        vertexCount += p.Length;
    }

    /// <summary>Appends one sub-mesh moved by <paramref name="world"/> (row-vector form).</summary>
    public void Add(Mesh mesh, SubMesh run, in Matrix4x4 world, bool withSurface)
    {
        int baseVertex = vertexCount;
        var p = mesh.Positions;
        for (int i = 0; i < p.Length; i++) positions[baseVertex + i] = Vector3.Transform(p[i], world);
        if (withSurface)
        {
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var n = mesh.Normals;
            var t = mesh.Uvs;
            var c = ColorsOf(mesh);
            for (int i = 0; i < p.Length; i++)
            {
                var nn = n.Length > 0 ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
                float len = nn.Length();
                normals[baseVertex + i] = len > 1e-12f ? nn / len : Vector3.UnitY;
                uvs[baseVertex + i] = t.Length > 0 ? t[i] : Vector2.Zero;
                colors[baseVertex + i] = c is null ? new Rl.Color(255, 255, 255, 255) : c[i];
            }
        }
        bool mirrored = world.GetDeterminant() < 0f;
        var idx = mesh.Indices;
        int end = run.IndexStart + run.IndexCount;
        for (int i = run.IndexStart; i + 2 < end; i += 3)
        {
            indices[indexCount++] = (ushort)(baseVertex + idx[i]);
            indices[indexCount++] = (ushort)(baseVertex + idx[mirrored ? i + 2 : i + 1]);
            indices[indexCount++] = (ushort)(baseVertex + idx[mirrored ? i + 1 : i + 2]);
        }
        vertexCount += p.Length;
    }

    /// <summary>Draws what was added with <paramref name="material"/>; returns the number of draws (0 or 1).</summary>
    public int Flush(Rl.Material material, bool withSurface)
    {
        if (indexCount == 0) return 0;
        var mesh = ring[next];
        next = (next + 1) % ring.Length;
        Rl.Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, vertexCount), 0);
        if (withSurface)
        {
            Rl.Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(uvs, 0, vertexCount), 0);
            Rl.Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(normals, 0, vertexCount), 0);
            Rl.Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Rl.Color>(colors, 0, vertexCount), 0);
        }
        Rl.Raylib.UpdateMeshBuffer(mesh, Rl.Mesh.VboIdIndexIndices, new ReadOnlySpan<ushort>(indices, 0, indexCount), 0);
        var draw = mesh;
        draw.TriangleCount = indexCount / 3;
        Rl.Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
        vertexCount = 0;
        indexCount = 0;
        return 1;
    }

    private Rl.Color[]? ColorsOf(Mesh mesh)
    {
        var c = mesh.Colors;
        if (c.Length == 0) return null;
        if (colorCache.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version) return cached.Colors;
        var bytes = new Rl.Color[c.Length];
        for (int i = 0; i < c.Length; i++)
        {
            var (r, g, b, a) = c[i].ToBytes();
            bytes[i] = new Rl.Color(r, g, b, a);
        }
        colorCache[mesh] = (mesh.Version, bytes);
        return bytes;
    }

    /// <summary>Forgets cached colours of meshes no longer drawn.</summary>
    public void ForgetColors() => colorCache.Clear();

    public void Dispose()
    {
        foreach (var m in ring) Rl.Raylib.UnloadMesh(m);
    }
}
