using System.Numerics;
using Motoville.Engine.Graphics;
using Rl = Raylib_cs;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// Joins many small meshes that share a material into one draw: their vertices are moved into world space on
/// the CPU and written into one of a ring of dynamic vertex arrays. The software rasteriser pays a large fixed
/// cost per draw, so a street of props costs a few draws instead of hundreds. A batch of the same meshes in the
/// same poses two frames running (a street that stays in view) is kept in a vertex array of its own and drawn again
/// from there, without moving a vertex on the CPU (in the order it was first drawn in).
/// </summary>
internal sealed class MeshBatcher : IDisposable
{
    private const int MaxKept = 256;
    private const long KeptUnusedFrames = 30;
    private const ulong Fnv = 14695981039346656037UL;

    private readonly record struct Pending(Mesh Mesh, SubMesh Run, Matrix4x4 World, int BaseVertex, int IndexStart,
        FigureRunBones? Bones = null, int PaletteBase = -1);

    private sealed class Kept
    {
        public Rl.Mesh Mesh;
        public long UsedFrame;
    }

    private readonly List<Pending> pending = new();
    private readonly Dictionary<ulong, Kept> kept = new();
    private readonly HashSet<ulong> seenLastFrame = new();
    private readonly HashSet<ulong> seenThisFrame = new();
    private readonly List<ulong> evict = new();
    private readonly Dictionary<(ushort[], int, int), FigureRunBones> runBones = new();
    private ulong signature = Fnv;
    private bool moving;
    private bool skinned;
    private int paletteBones;
    private long currentFrame;

    /// <summary>This frame so far: draws from kept batches, and vertices moved on the CPU.</summary>
    public int KeptDraws { get; private set; }
    public int WrittenVertices { get; private set; }

    /// <summary>Of <see cref="WrittenVertices"/>, those of posed figures (copied as they are, moved on the GPU).</summary>
    public int WrittenFigureVertices { get; private set; }

    /// <summary>This frame so far: vertices drawn from batches (each one the driver shades).</summary>
    public int DrawnVertices { get; private set; }

    /// <summary>This frame so far: draws from the ring of dynamic arrays.</summary>
    public int RingDraws { get; private set; }
    public const int MaxMeshVertices = 1024;
    private const int Capacity = 16384;
    private const int IndexCapacity = Capacity * 3;

    private readonly Vector3[] positions = new Vector3[Capacity];
    private readonly Vector3[] normals = new Vector3[Capacity];
    private readonly Vector2[] uvs = new Vector2[Capacity];
    private readonly Rl.Color[] colors = new Rl.Color[Capacity];
    private readonly Vector2[] slots = new Vector2[Capacity];
    private readonly Vector4[] palette = new Vector4[ShaderSources.PaletteBones * 3];
    private readonly ushort[] indices = new ushort[IndexCapacity];
    private readonly Rl.Mesh[] ring;
    private readonly Dictionary<Mesh, (int Version, Rl.Color[] Colors)> colorCache = new(ReferenceEqualityComparer.Instance);
    private int next;
    private int vertexCount;
    private int indexCount;

    // Still town squares and posed figures are mostly drawn from kept batches: the ring only takes what changed
    // this frame (a few draws), and a frame that needs more reuses an array, waiting for its last draw.
    public MeshBatcher(int ringSize = 8)
    {
        ring = new Rl.Mesh[ringSize];
        for (int r = 0; r < ringSize; r++)
        {
            var m = new Rl.Mesh { VertexCount = Capacity, TriangleCount = IndexCapacity / 3 };
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocColors();
            m.AllocTexCoords2();
            m.AllocIndices();
            Rl.Raylib.UploadMesh(ref m, true);
            MeshMemory.ReleaseAttributeCopies(ref m);
            Bytes += GpuMesh.BytesOf(m);
            ring[r] = m;
        }
    }

    public bool IsEmpty => indexCount == 0;

    /// <summary>Batches kept on the GPU now.</summary>
    public int KeptCount => kept.Count;

    /// <summary>Bytes the batch ring and the kept batches hold on the GPU.</summary>
    public long Bytes { get; private set; }

    public static bool CanBatch(Mesh mesh) => mesh.VertexCount <= MaxMeshVertices;

    public bool Fits(Mesh mesh, SubMesh run) => vertexCount + mesh.VertexCount <= Capacity && indexCount + run.IndexCount <= IndexCapacity;

    /// <summary>True when <paramref name="vertices"/> vertices and <paramref name="indices"/> indices fit the batch as it is.</summary>
    public bool Fits(int vertices, int indices) => vertexCount + vertices <= Capacity && indexCount + indices <= IndexCapacity;

    /// <summary>True when a run fits an empty batch at all (figures drawn from bones must).</summary>
    public static bool FitsEmpty(int vertices, int indices) => vertices <= Capacity && indices <= IndexCapacity;

    /// <summary>True when the batch holds posed figures (drawn with a skinning program) rather than still meshes.</summary>
    public bool HoldsSkinned => skinned;

    /// <summary>True when a figure's run with <paramref name="bones"/> bones fits the batch as it is.</summary>
    public bool FitsSkinned(int vertices, int indices, int bones) => Fits(vertices, indices) && paletteBones + bones <= ShaderSources.PaletteBones;

    /// <summary>The bones a figure's run uses, each vertex's slot among them: a palette holds only those.</summary>
    public FigureRunBones BonesOf(ushort[] vertexBones, SkinnedModel.VertexRun vertices)
    {
        var key = (vertexBones, vertices.Start, vertices.Count);
        if (!runBones.TryGetValue(key, out var bones)) runBones[key] = bones = new FigureRunBones(vertexBones, vertices.Start, vertices.Count);
        return bones;
    }

    /// <summary>
    /// Appends one sub-mesh whose vertices each follow a bone (rigid bones with uniform scale). The vertices go to
    /// the GPU as they are, with their bone's slot in the batch's palette, and the GPU moves them: only
    /// <paramref name="bones"/>' rows are written per frame, and a batch of the same figures' runs is kept.
    /// </summary>
    public void AddSkinned(Mesh mesh, SubMesh run, SkinnedModel.VertexRun vertices, FigureRunBones runBones, ReadOnlySpan<Matrix4x4> bones, bool withSurface)
    {
        skinned = true;
        int paletteBase = paletteBones;
        var used = runBones.Bones;
        for (int k = 0; k < used.Length; k++) WriteRows(paletteBase + k, bones[used[k]]);
        paletteBones += used.Length;
        pending.Add(new Pending(mesh, run, default, vertexCount, indexCount, runBones, paletteBase));
        ulong h = Mix(Fnv ^ 0x5A17, (ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh));
        h = Mix(h, ((ulong)(uint)mesh.Version << 32) | (uint)run.IndexStart);
        h = Mix(h, ((ulong)(uint)run.IndexCount << 32) | (uint)vertices.Start);
        h = Mix(h, ((ulong)(uint)paletteBase << 1) | (withSurface ? 1UL : 0UL));
        // Palette slots follow the order the runs came in: the same runs in another order are another batch.
        signature = Mix(signature, h);
        vertexCount += vertices.Count;
        indexCount += run.IndexCount;
    }

    /// <summary>True when a moving mesh fits the batch as it is (one palette slot).</summary>
    public bool FitsRigid(Mesh mesh, SubMesh run) => Fits(mesh, run) && paletteBones < ShaderSources.PaletteBones;

    /// <summary>
    /// Appends one sub-mesh that moves (a ridden bike's part) as a one-bone figure: its vertices go to the GPU as
    /// they are and <paramref name="world"/> (rigid: see <see cref="RigidMatrix.IsRigid"/>) takes a palette slot, so a batch of
    /// the same moving parts is kept and only their poses are sent each frame.
    /// </summary>
    public void AddRigid(Mesh mesh, SubMesh run, in Matrix4x4 world, bool withSurface)
    {
        skinned = true;
        int slot = paletteBones++;
        WriteRows(slot, world);
        pending.Add(new Pending(mesh, run, default, vertexCount, indexCount, null, slot));
        ulong h = Mix(Fnv ^ 0x716D, (ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh));
        h = Mix(h, ((ulong)(uint)mesh.Version << 32) | (uint)run.IndexStart);
        h = Mix(h, ((ulong)(uint)run.IndexCount << 32) | ((uint)slot << 1) | (withSurface ? 1u : 0u));
        signature = Mix(signature, h);
        vertexCount += mesh.VertexCount;
        indexCount += run.IndexCount;
    }

    private void WriteRows(int slot, in Matrix4x4 m)
    {
        int row = slot * 3;
        palette[row] = new Vector4(m.M11, m.M21, m.M31, m.M41);
        palette[row + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
        palette[row + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
    }

    private void WriteRigid(in Pending e, bool withSurface)
    {
        var mesh = e.Mesh;
        int baseVertex = e.BaseVertex;
        var p = mesh.Positions;
        var slot = new Vector2(e.PaletteBase, 0f);
        for (int i = 0; i < p.Length; i++)
        {
            positions[baseVertex + i] = p[i];
            slots[baseVertex + i] = slot;
        }
        if (withSurface)
        {
            var n = mesh.Normals;
            var t = mesh.Uvs;
            var c = ColorsOf(mesh);
            for (int i = 0; i < p.Length; i++)
            {
                normals[baseVertex + i] = n.Length > 0 ? n[i] : Vector3.UnitY;
                uvs[baseVertex + i] = t.Length > 0 ? t[i] : Vector2.Zero;
                colors[baseVertex + i] = c is null ? new Rl.Color(255, 255, 255, 255) : c[i];
            }
        }
        var idx = mesh.Indices;
        int at = e.IndexStart;
        int end = e.Run.IndexStart + e.Run.IndexCount;
        for (int i = e.Run.IndexStart; i + 2 < end; i += 3)
        {
            indices[at++] = (ushort)(baseVertex + idx[i]);
            indices[at++] = (ushort)(baseVertex + idx[i + 1]);
            indices[at++] = (ushort)(baseVertex + idx[i + 2]);
        }
    }

    private void WriteSkinned(in Pending e, bool withSurface)
    {
        var mesh = e.Mesh;
        var bones = e.Bones!;
        int first = bones.Start;
        int count = bones.Count;
        int shift = e.BaseVertex - first;
        var p = mesh.Positions;
        var local = bones.SlotOfVertex;
        for (int i = 0; i < count; i++)
        {
            positions[e.BaseVertex + i] = p[first + i];
            slots[e.BaseVertex + i] = new Vector2(e.PaletteBase + local[i], 0f);
        }
        if (withSurface)
        {
            var n = mesh.Normals;
            var t = mesh.Uvs;
            var c = ColorsOf(mesh);
            for (int i = first; i < first + count; i++)
            {
                normals[shift + i] = n.Length > 0 ? n[i] : Vector3.UnitY;
                uvs[shift + i] = t.Length > 0 ? t[i] : Vector2.Zero;
                colors[shift + i] = c is null ? new Rl.Color(255, 255, 255, 255) : c[i];
            }
        }
        var idx = mesh.Indices;
        int at = e.IndexStart;
        int end = e.Run.IndexStart + e.Run.IndexCount;
        for (int i = e.Run.IndexStart; i + 2 < end; i += 3)
        {
            indices[at++] = (ushort)(shift + idx[i]);
            indices[at++] = (ushort)(shift + idx[i + 1]);
            indices[at++] = (ushort)(shift + idx[i + 2]);
        }
    }

    /// <summary>Starts a frame: batches seen last frame may now be kept; batches unused for a while are let go.</summary>
    public void BeginFrame(long frame)
    {
        currentFrame = frame;
        KeptDraws = 0;
        WrittenVertices = 0;
        WrittenFigureVertices = 0;
        DrawnVertices = 0;
        RingDraws = 0;
        seenLastFrame.Clear();
        foreach (var s in seenThisFrame) seenLastFrame.Add(s);
        seenThisFrame.Clear();
        if (frame % KeptUnusedFrames != 0) return;
        evict.Clear();
        foreach (var (key, k) in kept) if (frame - k.UsedFrame > KeptUnusedFrames) evict.Add(key);
        foreach (var key in evict)
        {
            Rl.Raylib.UnloadMesh(kept[key].Mesh);
            Bytes -= GpuMesh.BytesOf(kept[key].Mesh);
            kept.Remove(key);
        }
    }

    /// <summary>
    /// Appends one sub-mesh moved by <paramref name="world"/> (row-vector form); its vertices are moved when the
    /// batch is drawn, and not at all when the same batch is kept from before.
    /// </summary>
    public void Add(Mesh mesh, SubMesh run, in Matrix4x4 world, bool withSurface)
    {
        pending.Add(new Pending(mesh, run, world, vertexCount, indexCount));
        ulong h = Mix(Fnv, (ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(mesh));
        h = Mix(h, ((ulong)(uint)mesh.Version << 32) | (uint)run.IndexStart);
        h = Mix(h, ((ulong)(uint)run.IndexCount << 1) | (withSurface ? 1UL : 0UL));
        var w = world;
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, ulong>(new ReadOnlySpan<Matrix4x4>(in w));
        for (int i = 0; i < words.Length; i++) h = Mix(h, words[i]);
        // The same set in any order is the same batch: near-to-far order shifts as the camera moves, the set rarely.
        signature += h * 0x9E3779B97F4A7C15UL + (h >> 29);
        vertexCount += mesh.VertexCount;
        indexCount += run.IndexCount;
    }

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 1099511628211UL;

    private void Write(in Pending e, bool withSurface)
    {
        var mesh = e.Mesh;
        var world = e.World;
        int baseVertex = e.BaseVertex;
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
        int at = e.IndexStart;
        int end = e.Run.IndexStart + e.Run.IndexCount;
        for (int i = e.Run.IndexStart; i + 2 < end; i += 3)
        {
            indices[at++] = (ushort)(baseVertex + idx[i]);
            indices[at++] = (ushort)(baseVertex + idx[mirrored ? i + 2 : i + 1]);
            indices[at++] = (ushort)(baseVertex + idx[mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>
    /// Draws what was added with <paramref name="program"/> (a skinning program when <see cref="HoldsSkinned"/>);
    /// returns the number of draws (0 or 1).
    /// </summary>
    public int Flush(ShaderProgram program, bool withSurface)
    {
        var material = program.Material;
        if (indexCount == 0)
        {
            Reset();
            return 0;
        }
        ulong key = signature;
        bool keepable = !moving && pending.Count > 0;
        if (skinned) program.SetPalette(palette, paletteBones * 3);
        if (keepable && kept.TryGetValue(key, out var hit))
        {
            hit.UsedFrame = currentFrame;
            KeptDraws++;
            DrawnVertices += hit.Mesh.VertexCount;
            Rl.Raylib.DrawMesh(hit.Mesh, material, Matrix4x4.Identity);
            Reset();
            return 1;
        }
        foreach (var e in pending)
        {
            if (e.Bones is not null) WriteSkinned(e, withSurface);
            else if (e.PaletteBase >= 0) WriteRigid(e, withSurface);
            else Write(e, withSurface);
        }
        WrittenVertices += vertexCount;
        if (skinned) WrittenFigureVertices += vertexCount;
        Rl.Mesh mesh;
        if (keepable && seenLastFrame.Contains(key) && kept.Count < MaxKept)
        {
            mesh = new Rl.Mesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            if (skinned) mesh.AllocTexCoords2();
            mesh.AllocIndices();
            Rl.Raylib.UploadMesh(ref mesh, true);
            MeshMemory.ReleaseAttributeCopies(ref mesh);
            Upload(mesh, withSurface);
            kept[key] = new Kept { Mesh = mesh, UsedFrame = currentFrame };
            Bytes += GpuMesh.BytesOf(mesh);
        }
        else
        {
            if (keepable) seenThisFrame.Add(key);
            mesh = ring[next];
            next = (next + 1) % ring.Length;
            RingDraws++;
            Upload(mesh, withSurface);
            mesh.TriangleCount = indexCount / 3;
        }
        Rl.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawnVertices += vertexCount;
        Reset();
        return 1;
    }

    private void Upload(Rl.Mesh mesh, bool withSurface)
    {
        Rl.Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, vertexCount), 0);
        if (withSurface)
        {
            Rl.Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(uvs, 0, vertexCount), 0);
            Rl.Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(normals, 0, vertexCount), 0);
            Rl.Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<Rl.Color>(colors, 0, vertexCount), 0);
        }
        if (skinned) Rl.Raylib.UpdateMeshBuffer(mesh, Rl.Mesh.VboIdIndexTexCoords2, new ReadOnlySpan<Vector2>(slots, 0, vertexCount), 0);
        Rl.Raylib.UpdateMeshBuffer(mesh, Rl.Mesh.VboIdIndexIndices, new ReadOnlySpan<ushort>(indices, 0, indexCount), 0);
    }

    private void Reset()
    {
        pending.Clear();
        signature = Fnv;
        moving = false;
        skinned = false;
        paletteBones = 0;
        vertexCount = 0;
        indexCount = 0;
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
        foreach (var k in kept.Values) Rl.Raylib.UnloadMesh(k.Mesh);
        kept.Clear();
        Bytes = 0;
    }
}
