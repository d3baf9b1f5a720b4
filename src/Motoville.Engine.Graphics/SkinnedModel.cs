using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// A figure made of rigid pieces that each move with one bone, merged into one mesh whose vertices stay in their
/// bone's space, with the bone of every vertex; and a light copy for far away where every piece is a box of its
/// size and average colour. Drawn by a <see cref="SkinnedMeshRenderer"/>: one renderer instead of one per piece.
/// Shared by every figure built alike.
/// </summary>
public sealed class SkinnedModel
{
    private SkinnedModel(Mesh mesh, ushort[] vertexBones, Mesh lowDetailMesh, ushort[] lowDetailVertexBones, int boneCount, Bounds localBounds)
    {
        Mesh = mesh;
        VertexBones = vertexBones;
        LowDetailMesh = lowDetailMesh;
        LowDetailVertexBones = lowDetailVertexBones;
        BoneCount = boneCount;
        LocalBounds = localBounds;
    }

    public Mesh Mesh { get; }
    /// <summary>The bone of each vertex of <see cref="Mesh"/>.</summary>
    public ushort[] VertexBones { get; }
    public Mesh LowDetailMesh { get; }
    public ushort[] LowDetailVertexBones { get; }
    public int BoneCount { get; }

    /// <summary>Box in the figure's root space around every pose it takes (the bind pose, grown for moving limbs).</summary>
    public Bounds LocalBounds { get; }

    /// <summary>One piece: a mesh placed in the space of bone <paramref name="Bone"/> by <paramref name="PieceToBone"/>.</summary>
    public readonly record struct Piece(int Bone, Mesh Mesh, Matrix4x4 PieceToBone);

    /// <summary>The vertices of <paramref name="mesh"/>'s bones: <see cref="VertexBones"/> or <see cref="LowDetailVertexBones"/>.</summary>
    public ushort[] VertexBonesOf(Mesh mesh) => ReferenceEquals(mesh, LowDetailMesh) ? LowDetailVertexBones : VertexBones;

    /// <summary>
    /// Merges the pieces. <paramref name="bindBoneToRoot"/> holds each bone's pose in the root's space as built (for
    /// the bounds); <paramref name="reach"/> is how far past the bind pose the limbs may swing, in metres.
    /// </summary>
    /// <exception cref="ArgumentException">A piece names a bone outside the list, or the figure has too many vertices for one draw.</exception>
    public static SkinnedModel Build(IReadOnlyList<Piece> pieces, IReadOnlyList<Matrix4x4> bindBoneToRoot, float reach, string name)
    {
        ArgumentNullException.ThrowIfNull(pieces);
        ArgumentNullException.ThrowIfNull(bindBoneToRoot);
        var full = new MeshBuilder();
        var low = new MeshBuilder();
        var fullBones = new List<ushort>();
        var lowBones = new List<ushort>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var piece in pieces)
        {
            if ((uint)piece.Bone >= (uint)bindBoneToRoot.Count || piece.Bone > ushort.MaxValue)
                throw new ArgumentException($"Piece '{piece.Mesh.Name}' names bone {piece.Bone}; the figure has {bindBoneToRoot.Count}.", nameof(pieces));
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
        if (full.VertexCount > ushort.MaxValue)
            throw new ArgumentException($"'{name}' has {full.VertexCount} vertices; one figure draws at most {ushort.MaxValue}.", nameof(pieces));
        var bounds = pieces.Count == 0 ? new Bounds(Vector3.Zero, Vector3.Zero) : Bounds.FromMinMax(min - new Vector3(reach), max + new Vector3(reach));
        return new SkinnedModel(full.ToMesh(name), fullBones.ToArray(), low.ToMesh(name + " (far)"), lowBones.ToArray(), bindBoneToRoot.Count, bounds);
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
