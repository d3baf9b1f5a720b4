using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// Accumulates vertices and triangles into a <see cref="Mesh"/>; merges many meshes with their transforms into one
/// (the town is drawn as a few merged meshes instead of thousands of renderers). The static methods build the
/// primitive shapes.
/// </summary>
public sealed partial class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color4> colors = new();
    private readonly List<int> indices = new();
    private readonly List<SubMesh> subMeshes = new();
    private int subMeshStart;

    public int VertexCount => positions.Count;
    public int IndexCount => indices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color4.White);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color4 color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>A triangle; front face clockwise seen from outside.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A triangle turned so that its front faces along <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(face, outward) < 0f) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>A flat quad from four corners in order around its edge, facing <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color4 color,
        Vector2 uv0 = default, Vector2 uv1 = default, Vector2 uv2 = default, Vector2 uv3 = default)
    {
        var n = Vector3.Normalize(outward);
        int a = AddVertex(p0, n, uv0, color);
        int b = AddVertex(p1, n, uv1, color);
        int c = AddVertex(p2, n, uv2, color);
        int d = AddVertex(p3, n, uv3, color);
        AddTriangleFacing(a, b, c, n);
        AddTriangleFacing(a, c, d, n);
    }

    /// <summary>Appends a mesh moved by <paramref name="transform"/> (row-vector matrix), tinted by <paramref name="tint"/>.</summary>
    public void Add(Mesh mesh, Matrix4x4 transform, Color4? tint = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        var t = tint ?? Color4.White;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0f;
        int baseIndex = positions.Count;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        var c = mesh.Colors;
        for (int i = 0; i < p.Length; i++)
        {
            var normal = n.Length > 0 ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
            normal = normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : Vector3.UnitY;
            AddVertex(Vector3.Transform(p[i], transform), normal, uv.Length > 0 ? uv[i] : Vector2.Zero, (c.Length > 0 ? c[i] : Color4.White) * t);
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // A mirroring transform flips the winding; swap to keep front faces outside.
            if (mirrored) AddTriangle(baseIndex + idx[i], baseIndex + idx[i + 2], baseIndex + idx[i + 1]);
            else AddTriangle(baseIndex + idx[i], baseIndex + idx[i + 1], baseIndex + idx[i + 2]);
        }
    }

    /// <summary>Closes the current sub-mesh; later triangles go to the next material slot.</summary>
    public void NextSubMesh()
    {
        subMeshes.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
        subMeshStart = indices.Count;
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name)
        {
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            Uvs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = indices.ToArray(),
        };
        if (subMeshes.Count > 0)
        {
            var runs = new List<SubMesh>(subMeshes);
            if (indices.Count > subMeshStart) runs.Add(new SubMesh(subMeshStart, indices.Count - subMeshStart));
            mesh.SetSubMeshes(runs.ToArray());
        }
        return mesh;
    }

    /// <summary>One mesh from many parts, each with its own transform and tint.</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform, Color4 Tint)> parts, string name = "Merged")
    {
        ArgumentNullException.ThrowIfNull(parts);
        var b = new MeshBuilder();
        foreach (var (mesh, transform, tint) in parts) b.Add(mesh, transform, tint);
        return b.ToMesh(name);
    }

    /// <summary>
    /// The same surface with every triangle given its own vertices and face normal: the faceted look of the
    /// low-poly style.
    /// </summary>
    public static Mesh Faceted(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Validate();
        var b = new MeshBuilder();
        var p = mesh.Positions;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var run = mesh.GetSubMesh(s);
            for (int i = run.IndexStart; i + 2 < run.IndexStart + run.IndexCount; i += 3)
            {
                int ia = idx[i], ib = idx[i + 1], ic = idx[i + 2];
                var face = Vector3.Cross(p[ib] - p[ia], p[ic] - p[ia]);
                if (face.LengthSquared() < 1e-20f) continue; // degenerate (sphere poles)
                var n = Vector3.Normalize(face);
                int a = b.AddVertex(p[ia], n, uv.Length > 0 ? uv[ia] : default, col.Length > 0 ? col[ia] : Color4.White);
                int bb = b.AddVertex(p[ib], n, uv.Length > 0 ? uv[ib] : default, col.Length > 0 ? col[ib] : Color4.White);
                int c = b.AddVertex(p[ic], n, uv.Length > 0 ? uv[ic] : default, col.Length > 0 ? col[ic] : Color4.White);
                b.AddTriangle(a, bb, c);
            }
            if (mesh.SubMeshCount > 1) b.NextSubMesh();
        }
        return b.ToMesh(mesh.Name);
    }
}
