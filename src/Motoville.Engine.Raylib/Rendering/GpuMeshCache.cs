/*
 * Keeps one uploaded copy per mesh and hands it out through Get, which uploads on first use or
 * after a version change and stamps the frame. Sweep relies on those stamps to release idle
 * copies, so frame numbers passed to both must come from the same counter. Upload splits each
 * sub-mesh into chunks small enough for 16-bit indices, and Flush turns each collected chunk into
 * GPU buffers.
 */
using System.Numerics;
using Motoville.Engine.Graphics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>GPU copies of <see cref="Mesh"/>es, rebuilt when a mesh's version changes, dropped when unused for a while.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int MaxChunkVertices = 65535;

    /// <summary>
    /// Keyed by object identity, so two meshes with equal content still get separate copies.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> sweep = new();

    public int Count => entries.Count;

    /// <summary>Bytes the cached meshes hold on the GPU.</summary>
    public long Bytes { get; private set; }

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (!entries.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            if (gpu is not null)
            {
                // The old buffers go before the replacement is made; the byte count was fixed at
                // construction, so it can still be subtracted afterwards.
                gpu.Unload();
                Bytes -= gpu.Bytes;
            }
            gpu = Upload(mesh);
            Bytes += gpu.Bytes;
            entries[mesh] = gpu;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public void Sweep(long frame, long unusedFrames)
    {
        sweep.Clear();
        // Keys are gathered first so the dictionary isn't changed while it is enumerated. The test
        // is strict: idle for exactly unusedFrames frames is kept.
        foreach (var kv in entries) if (frame - kv.Value.LastUsedFrame > unusedFrames) sweep.Add(kv.Key);
        foreach (var m in sweep)
        {
            entries[m].Unload();
            Bytes -= entries[m].Bytes;
            entries.Remove(m);
        }
    }

    private static GpuMesh Upload(Mesh mesh)
    {
        mesh.Validate();
        var subs = new Rl.Mesh[mesh.SubMeshCount][];
        // Maps a mesh vertex to its slot in the current chunk, -1 meaning not yet in it, so
        // triangles sharing a vertex share one copy.
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var local = new List<ushort>();
        var chunks = new List<Rl.Mesh>();
        var idx = mesh.Indices;
        for (int s = 0; s < subs.Length; s++)
        {
            chunks.Clear();
            var run = mesh.GetSubMesh(s);
            int end = run.IndexStart + run.IndexCount;
            for (int i = run.IndexStart; i + 2 < end; i += 3)
            {
                // Room is checked for three new vertices, the worst case, so a triangle is never
                // split between chunks and the highest slot, 65534, fits a ushort.
                if (used.Count + 3 > MaxChunkVertices) Flush(mesh, used, local, remap, chunks);
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[i + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = used.Count;
                        used.Add(v);
                    }
                    local.Add((ushort)remap[v]);
                }
            }
            Flush(mesh, used, local, remap, chunks);
            subs[s] = chunks.ToArray();
        }
        return new GpuMesh(subs, mesh.Version);
    }

    private static void Flush(Mesh mesh, List<int> used, List<ushort> local, int[] remap, List<Rl.Mesh> chunks)
    {
        // A sub-mesh without whole triangles yields an empty chunk array, which keeps sub-mesh
        // numbering intact.
        if (local.Count == 0) return;
        var gpu = new Rl.Mesh { VertexCount = used.Count, TriangleCount = local.Count / 3 };
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocColors();
        gpu.AllocIndices();
        var pos = gpu.VerticesAs<Vector3>();
        var nrm = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var col = gpu.ColorsAs<Rl.Color>();
        var ind = gpu.IndicesAs<ushort>();
        var p = mesh.Positions;
        var n = mesh.Normals;
        var t = mesh.Uvs;
        var c = mesh.Colors;
        for (int i = 0; i < used.Count; i++)
        {
            int v = used[i];
            pos[i] = p[v];
            nrm[i] = n.Length > 0 ? n[v] : Vector3.UnitY;
            uv[i] = t.Length > 0 ? t[v] : Vector2.Zero;
            if (c.Length > 0)
            {
                var (r, g, b, a) = c[v].ToBytes();
                col[i] = new Rl.Color(r, g, b, a);
            }
            else col[i] = new Rl.Color(255, 255, 255, 255);
        }
        for (int i = 0; i < local.Count; i++) ind[i] = local[i];
        Rl.Raylib.UploadMesh(ref gpu, false);
        MeshMemory.ReleaseAttributeCopies(ref gpu);
        chunks.Add(gpu);
        // Clears just the entries this chunk set; a leftover slot would make the next chunk index
        // vertices it doesn't hold.
        foreach (var v in used) remap[v] = -1;
        used.Clear();
        local.Clear();
    }

    public void Dispose()
    {
        foreach (var g in entries.Values) g.Unload();
        entries.Clear();
        Bytes = 0;
    }
}
