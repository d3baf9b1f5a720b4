using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Triangle mesh data on the CPU. Front faces wind clockwise seen from outside, so
/// <c>Vector3.Cross(b - a, c - a)</c> points out of the surface. Assigning an array or calling
/// <see cref="MarkChanged"/> after editing one in place bumps <see cref="Version"/>, which tells the window
/// backend to upload it again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] positions = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private Color4[] colors = [];
    private int[] indices = [];
    private SubMesh[] subMeshes = [];
    private Bounds bounds;
    private bool boundsDirty = true;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Changes whenever the data changes.</summary>
    public int Version { get; private set; }

    public Vector3[] Positions { get => positions; set { positions = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); } }

    /// <summary>One per position, or empty (then <see cref="RecalculateNormals"/> is worth calling).</summary>
    public Vector3[] Normals { get => normals; set { normals = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); } }

    /// <summary>One per position, or empty. (0, 0) is the bottom left of a texture.</summary>
    public Vector2[] Uvs { get => uvs; set { uvs = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); } }

    /// <summary>Vertex tints multiplied with the material colour; one per position, or empty (white).</summary>
    public Color4[] Colors { get => colors; set { colors = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); } }

    /// <summary>Triangle list, three indices per triangle.</summary>
    public int[] Indices { get => indices; set { indices = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); } }

    public int VertexCount => positions.Length;
    public int TriangleCount => indices.Length / 3;

    /// <summary>Sub-meshes, one per material slot; a mesh without explicit ones has a single one covering every index.</summary>
    public int SubMeshCount => subMeshes.Length == 0 ? 1 : subMeshes.Length;

    public SubMesh GetSubMesh(int index)
    {
        if (subMeshes.Length == 0)
        {
            if (index != 0) throw new ArgumentOutOfRangeException(nameof(index), index, "The mesh has a single sub-mesh.");
            return new SubMesh(0, indices.Length);
        }
        return subMeshes[index];
    }

    /// <summary>Splits the index list into runs, one per material slot.</summary>
    /// <exception cref="ArgumentException">A run lies outside the index list or is not whole triangles.</exception>
    public void SetSubMeshes(params SubMesh[] runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        foreach (var r in runs)
        {
            if (r.IndexStart < 0 || r.IndexCount < 0 || r.IndexStart + r.IndexCount > indices.Length)
                throw new ArgumentException($"Sub-mesh {r} lies outside the {indices.Length} indices of mesh '{Name}'.", nameof(runs));
            if (r.IndexStart % 3 != 0 || r.IndexCount % 3 != 0)
                throw new ArgumentException($"Sub-mesh {r} of mesh '{Name}' does not cover whole triangles.", nameof(runs));
        }
        subMeshes = (SubMesh[])runs.Clone();
        MarkChanged();
    }

    /// <summary>Box around every position in local space.</summary>
    public Bounds Bounds
    {
        get
        {
            if (boundsDirty)
            {
                bounds = ComputeBounds(positions);
                boundsDirty = false;
            }
            return bounds;
        }
    }

    public void MarkChanged()
    {
        Version++;
        boundsDirty = true;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>Checks that the arrays agree and every index is in range.</summary>
    /// <exception cref="InvalidOperationException">With the first problem found.</exception>
    public void Validate()
    {
        int v = positions.Length;
        if (normals.Length != 0 && normals.Length != v) throw Problem($"has {normals.Length} normals for {v} positions");
        if (uvs.Length != 0 && uvs.Length != v) throw Problem($"has {uvs.Length} texture coordinates for {v} positions");
        if (colors.Length != 0 && colors.Length != v) throw Problem($"has {colors.Length} colours for {v} positions");
        if (indices.Length % 3 != 0) throw Problem($"has {indices.Length} indices, not a multiple of 3");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)v) throw Problem($"index {i} is {indices[i]}, outside 0…{v - 1}");
        foreach (var p in positions)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw Problem($"has a position that is not finite ({p})");
    }

    private InvalidOperationException Problem(string what) => new($"Mesh '{Name}' {what}.");

    public Mesh Clone() => new(Name)
    {
        positions = (Vector3[])positions.Clone(),
        normals = (Vector3[])normals.Clone(),
        uvs = (Vector2[])uvs.Clone(),
        colors = (Color4[])colors.Clone(),
        indices = (int[])indices.Clone(),
        subMeshes = (SubMesh[])subMeshes.Clone(),
    };

    private static Bounds ComputeBounds(Vector3[] points)
    {
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return Bounds.FromMinMax(min, max);
    }
}
