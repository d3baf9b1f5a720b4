using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// A figure made of rigid pieces that each move with one bone, merged into one mesh whose vertices stay in their
/// bone's space, with the bone of every vertex; and a light copy for far away where every piece is a box of its
/// size and average colour. Pieces are grouped into named slots (clothing pieces, say): each slot is a sub-mesh
/// with its own material on the renderer, in both copies. Drawn by a <see cref="SkinnedMeshRenderer"/>: one
/// renderer instead of one per piece. Shared by every figure built alike.
/// </summary>
public sealed class SkinnedModel
{
    private readonly VertexRun[] fullRuns;
    private readonly VertexRun[] lowRuns;
    private readonly string[] slotNames;

    private SkinnedModel(Mesh mesh, ushort[] vertexBones, VertexRun[] fullRuns, Mesh lowDetailMesh, ushort[] lowDetailVertexBones,
        VertexRun[] lowRuns, int boneCount, Bounds localBounds, string[] slotNames)
    {
        Mesh = mesh;
        VertexBones = vertexBones;
        this.fullRuns = fullRuns;
        LowDetailMesh = lowDetailMesh;
        LowDetailVertexBones = lowDetailVertexBones;
        this.lowRuns = lowRuns;
        BoneCount = boneCount;
        LocalBounds = localBounds;
        this.slotNames = slotNames;
    }

    public Mesh Mesh { get; }
    /// <summary>The bone of each vertex of <see cref="Mesh"/>.</summary>
    public ushort[] VertexBones { get; }
    public Mesh LowDetailMesh { get; }
    public ushort[] LowDetailVertexBones { get; }
    public int BoneCount { get; }

    /// <summary>Box in the figure's root space around every pose it takes (the bind pose, grown for moving limbs).</summary>
    public Bounds LocalBounds { get; }

    /// <summary>The slots in sub-mesh (and material slot) order.</summary>
    public IReadOnlyList<string> SlotNames => slotNames;

    public int SlotCount => slotNames.Length;

    /// <summary>One piece: a mesh placed in the space of bone <paramref name="Bone"/> by <paramref name="PieceToBone"/>, drawn with material slot <paramref name="Slot"/>.</summary>
    public readonly record struct Piece(int Bone, Mesh Mesh, Matrix4x4 PieceToBone, int Slot = 0);

    /// <summary>The vertices one sub-mesh's triangles use: they are stored together, so a sub-mesh moves only its own.</summary>
    public readonly record struct VertexRun(int Start, int Count);

    /// <summary>The vertices of <paramref name="mesh"/>'s bones: <see cref="VertexBones"/> or <see cref="LowDetailVertexBones"/>.</summary>
    public ushort[] VertexBonesOf(Mesh mesh) => ReferenceEquals(mesh, LowDetailMesh) ? LowDetailVertexBones : VertexBones;

    /// <summary>The vertices sub-mesh <paramref name="subMesh"/> of <paramref name="mesh"/> (either copy) uses.</summary>
    public VertexRun VerticesOf(Mesh mesh, int subMesh)
    {
        var runs = ReferenceEquals(mesh, LowDetailMesh) ? lowRuns : fullRuns;
        return (uint)subMesh < (uint)runs.Length ? runs[subMesh] : new VertexRun(0, mesh.VertexCount);
    }

    /// <summary>The material slot of the slot named <paramref name="slot"/>, or −1.</summary>
    public int SlotOf(string slot) => Array.IndexOf(slotNames, slot);

    /// <summary>
    /// Merges the pieces. <paramref name="bindBoneToRoot"/> holds each bone's pose in the root's space as built (for
    /// the bounds); <paramref name="reach"/> is how far past the bind pose the limbs may swing, in metres;
    /// <paramref name="slots"/> names the material slots the pieces' <see cref="Piece.Slot"/> index (one unnamed slot when null).
    /// </summary>
    /// <exception cref="ArgumentException">A piece names a bone or slot outside the lists, or the figure has too many vertices for one draw.</exception>
    public static SkinnedModel Build(IReadOnlyList<Piece> pieces, IReadOnlyList<Matrix4x4> bindBoneToRoot, float reach, string name,
        IReadOnlyList<string>? slots = null)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(bindBoneToRoot);
        var names = slots is null || slots.Count == 0 ? [name] : slots.ToArray();
        var full = new MeshBuilder();
        var low = new MeshBuilder();
        var fullBones = new List<ushort>();
        var lowBones = new List<ushort>();
        var fullRuns = new VertexRun[names.Length];
        var lowRuns = new VertexRun[names.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var piece in pieces)
        {
            if ((uint)piece.Bone >= (uint)bindBoneToRoot.Count || piece.Bone > ushort.MaxValue)
                throw new ArgumentException($"Piece '{piece.Mesh.Name}' names bone {piece.Bone}; the figure has {bindBoneToRoot.Count}.", nameof(pieces));
            if ((uint)piece.Slot >= (uint)names.Length)
                throw new ArgumentException($"Piece '{piece.Mesh.Name}' names slot {piece.Slot}; the figure has {names.Length}.", nameof(pieces));
        }
        for (int slot = 0; slot < names.Length; slot++)
        {
            int fullStart = full.VertexCount, lowStart = low.VertexCount;
            foreach (var piece in pieces)
            {
                if (piece.Slot != slot) continue;
                int before = full.VertexCount;
                full.Add(piece.Mesh, piece.PieceToBone);
                for (int i = before; i < full.VertexCount; i++) fullBones.Add((ushort)piece.Bone);

                var box = piece.Mesh.Bounds;
                var toRoot = piece.PieceToBone * bindBoneToRoot[piece.Bone];
                foreach (var corner in Corners(box))
                {
                    var p = Vector3.Transform(corner, toRoot);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
                before = low.VertexCount;
                var size = Vector3.Max(box.Size, new Vector3(0.01f));
                low.Add(MeshBuilder.Box(size), Matrix4x4.CreateTranslation(box.Center) * piece.PieceToBone, AverageColor(piece.Mesh));
                for (int i = before; i < low.VertexCount; i++) lowBones.Add((ushort)piece.Bone);
            }
            fullRuns[slot] = new VertexRun(fullStart, full.VertexCount - fullStart);
            lowRuns[slot] = new VertexRun(lowStart, low.VertexCount - lowStart);
            if (names.Length > 1)
            {
                full.NextSubMesh();
                low.NextSubMesh();
            }
        }
        if (full.VertexCount > ushort.MaxValue)
            throw new ArgumentException($"'{name}' has {full.VertexCount} vertices; one figure draws at most {ushort.MaxValue}.", nameof(pieces));
        var bounds = pieces.Count == 0 ? new Bounds(Vector3.Zero, Vector3.Zero) : Bounds.FromMinMax(min - new Vector3(reach), max + new Vector3(reach));
        return new SkinnedModel(full.ToMesh(name), fullBones.ToArray(), fullRuns, low.ToMesh(name + " (far)"), lowBones.ToArray(), lowRuns,
            bindBoneToRoot.Count, bounds, names);
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return b.Center + new Vector3((i & 1) == 0 ? -b.Extents.X : b.Extents.X, (i & 2) == 0 ? -b.Extents.Y : b.Extents.Y, (i & 4) == 0 ? -b.Extents.Z : b.Extents.Z);
    }

    private static Color4 AverageColor(Mesh mesh)
    {
        var c = mesh.Colors;
        if (c.Length == 0) return Color4.White;
        float r = 0, g = 0, b = 0, a = 0;
        foreach (var x in c) { r += x.R; g += x.G; b += x.B; a += x.A; }
        return new Color4(r / c.Length, g / c.Length, b / c.Length, a / c.Length);
    }
}
