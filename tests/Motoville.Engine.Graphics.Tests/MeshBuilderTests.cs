/*
 * Checks the geometry that MeshBuilder makes and the rules Mesh keeps about its own data. The
 * shape table drives one test of size, normals, winding and closedness. Other tests cover refused
 * sizes, merging, sub-meshes, validation messages, faceting and the refresh after an edit.
 * Throughout, the cross product of a triangle's first two edges must point the same way as its
 * normals.
 */
using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class MeshBuilderTests
{
    /// <summary>
    /// Each row holds a builder function, the expected bounds and whether the surface is closed.
    /// The bounds follow from the arguments: a torus of radii 2 and 0.5 spans 2 x (2 + 0.5) = 5 and
    /// is 1 high, and a capsule's height of 3 includes its round ends. The plane is open, so it
    /// skips the closedness check.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3, bool> Shapes => new()
    {
        { "box", () => MeshBuilder.Box(new Vector3(2f, 3f, 4f)), new Vector3(2f, 3f, 4f), true },
        { "sphere", () => MeshBuilder.Sphere(1.5f, 16, 10), new Vector3(3f, 3f, 3f), true },
        { "cylinder", () => MeshBuilder.Cylinder(0.5f, 2f, 12), new Vector3(1f, 2f, 1f), true },
        { "capsule", () => MeshBuilder.Capsule(0.5f, 3f, 12, 8), new Vector3(1f, 3f, 1f), true },
        { "torus", () => MeshBuilder.Torus(2f, 0.5f, 16, 8), new Vector3(5f, 1f, 5f), true },
        { "cone", () => MeshBuilder.Cone(1f, 2f, 12), new Vector3(2f, 2f, 2f), true },
        { "wedge", () => MeshBuilder.Wedge(new Vector3(3f, 1f, 4f)), new Vector3(3f, 1f, 4f), true },
        { "plane", () => MeshBuilder.Plane(10f, 6f, 4, 3), new Vector3(10f, 0f, 6f), false },
        { "faceted sphere", () => MeshBuilder.Faceted(MeshBuilder.Sphere(1f, 8, 6)), new Vector3(2f, 2f, 2f), true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_are_valid_sized_and_face_outward(string name, Func<Mesh> build, Vector3 size, bool closed)
    {
        var mesh = build();
        mesh.Validate();
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        var actual = mesh.Bounds.Size;
        Assert.True(Vector3.Distance(actual, size) < 0.02f, $"{name}: size {actual}, expected {size}");

        var p = mesh.Positions;
        var idx = mesh.Indices;
        // Sums cross products, which are twice the area vectors. The limit grows with the index
        // count to allow for rounding: a box has 36 indices, so 0.036, while losing one triangle
        // from the 2 x 3 face would leave 6.
        var enclosed = Vector3.Zero;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(face.LengthSquared() > 0f, $"{name}: triangle {i / 3} is degenerate");
            // Smooth shapes have a different normal at each corner, so the sum of the three stands
            // for the triangle's outward side.
            var vertexNormals = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{name}: triangle {i / 3} winds against its normals");
            enclosed += face;
        }
        // A closed surface's area vectors cancel out; a missing or flipped face leaves a remainder.
        if (closed) Assert.True(enclosed.Length() < 1e-3f * idx.Length, $"{name}: surface is not closed ({enclosed})");
    }

    /// <summary>
    /// NaN needs a row of its own because it compares false with everything, so a plain "size &lt;=
    /// 0" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Non_positive_sizes_are_refused(float bad)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1f, bad, 1f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Cylinder(1f, bad));
    }

    /// <summary>
    /// A radius of 1 makes the two round ends 2 high together, which does not fit in a height of
    /// 1.5.
    /// </summary>
    [Fact]
    public void A_capsule_shorter_than_its_width_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Capsule(1f, 1.5f));

    [Fact]
    public void Merging_moves_each_part_and_keeps_faces_outward_under_a_mirror()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The second part is scaled first and then moved, because System.Numerics applies the left
        // matrix first. Its negative X scale mirrors the box, which reverses the winding, so Merge
        // has to turn the triangles back to agree with the normals.
        var merged = MeshBuilder.Merge(
        [
            (box, Matrix4x4.CreateTranslation(10f, 0f, 0f), Motoville.Engine.Maths.Color4.Red),
            (box, Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(-10f, 0f, 0f), Motoville.Engine.Maths.Color4.White),
        ]);

        Assert.Equal(box.VertexCount * 2, merged.VertexCount);
        Assert.Equal(box.Indices.Length * 2, merged.Indices.Length);
        // The unit box reaches 0.5 each way, so the parts end at -10.5 and 10.5 in X. The doubled
        // height of the second gives -1 to 1 in Y.
        Assert.Equal(new Vector3(-10.5f, -1f, -0.5f), merged.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 1f, 0.5f), merged.Bounds.Max);
        Assert.Equal(Motoville.Engine.Maths.Color4.Red, merged.Colors[0]);
        var p = merged.Positions;
        var idx = merged.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(Vector3.Dot(face, merged.Normals[idx[i]]) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Sub_meshes_split_the_index_list_for_material_slots()
    {
        var b = new MeshBuilder();
        b.Add(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity);
        // Closes the range of indices added so far. The box has 6 faces of 2 triangles, so the
        // first sub-mesh is 36 indices from 0 and the sphere takes the rest.
        b.NextSubMesh();
        b.Add(MeshBuilder.Sphere(0.5f, 8, 6), Matrix4x4.CreateTranslation(0f, 2f, 0f));
        var mesh = b.ToMesh("Pipe");

        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(new SubMesh(0, 36), mesh.GetSubMesh(0));
        Assert.Equal(mesh.Indices.Length - 36, mesh.GetSubMesh(1).IndexCount);
    }

    [Fact]
    public void Validation_names_the_first_problem()
    {
        // Three vertices allow indices 0 to 2, so the value 3 at position 2 is out of range.
        var mesh = new Mesh("Broken") { Positions = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Indices = [0, 1, 3] };
        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("index 2 is 3", e.Message);
        mesh.Indices = [0, 1];
        Assert.Contains("multiple of 3", Assert.Throws<InvalidOperationException>(mesh.Validate).Message);
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new SubMesh(0, 6)));
    }

    [Fact]
    public void Changing_data_bumps_the_version_and_refreshes_bounds()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        int v = mesh.Version;
        Assert.Equal(0.5f, mesh.Bounds.Max.X);
        // Writing into the array goes past the mesh, which learns of it only through MarkChanged.
        // The bounds were read beforehand so that a stale cached box would show up below.
        mesh.Positions[0] = new Vector3(5f, 0f, 0f);
        mesh.MarkChanged();
        Assert.NotEqual(v, mesh.Version);
        Assert.Equal(5f, mesh.Bounds.Max.X);
    }

    [Fact]
    public void Faceted_meshes_use_face_normals()
    {
        var mesh = MeshBuilder.Faceted(MeshBuilder.Sphere(1f, 6, 4));
        var p = mesh.Positions;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i];
            var face = Vector3.Normalize(Vector3.Cross(p[mesh.Indices[i + 1]] - p[a], p[mesh.Indices[i + 2]] - p[a]));
            Assert.True(Vector3.Distance(face, mesh.Normals[a]) < 1e-4f);
        }
        // No vertex is shared between triangles, since each corner must carry the normal of its
        // own face.
        Assert.Equal(mesh.Indices.Length, mesh.VertexCount);
    }
}
