/*
 * Checks how SkinnedModel.Build merges pieces into one detailed mesh and one low detail mesh, with
 * a bone index for each vertex and one sub mesh per material slot. Further tests cover the errors
 * for a bone or slot that does not exist, and a renderer that places such a model in the world.
 * Build takes the pieces first and then one bind pose matrix per bone, and a piece names its bone
 * by its index in that list.
 */
using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class SkinnedModelTests
{
    [Fact]
    public void Each_vertex_belongs_to_its_pieces_bone_and_the_far_copy_is_a_box_per_piece()
    {
        var sphere = MeshBuilder.Sphere(0.3f, 12, 8);
        var box = MeshBuilder.Box(new Vector3(0.4f, 1f, 0.3f));
        var model = SkinnedModel.Build(
            [new SkinnedModel.Piece(1, sphere, Matrix4x4.Identity), new SkinnedModel.Piece(0, box, Matrix4x4.Identity)],
            [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, 2f, 0f)], 0f, "Two");
        Assert.Equal(sphere.VertexCount + box.VertexCount, model.Mesh.VertexCount);
        // With a single slot the vertices follow the order of the pieces, not of the bones: the
        // sphere on bone 1 was listed first and so comes first.
        Assert.All(model.VertexBones.Take(sphere.VertexCount), b => Assert.Equal(1, b));
        Assert.All(model.VertexBones.Skip(sphere.VertexCount), b => Assert.Equal(0, b));
        // A box has the same number of vertices whatever its size, so a unit box gives the count
        // for each piece of the far copy.
        int boxVertices = MeshBuilder.Box(Vector3.One).VertexCount;
        Assert.Equal(2 * boxVertices, model.LowDetailMesh.VertexCount);
        Assert.Same(model.LowDetailVertexBones, model.VertexBonesOf(model.LowDetailMesh));
        // The bounds hold the sphere where its bone stands in the bind pose (2 m up) and the box at the root.
        Assert.True(model.LocalBounds.Contains(new Vector3(0f, 2.29f, 0f)));
        // The box is 1 m tall and centred on the root, so it reaches down to -0.5; the sphere of
        // radius 0.3 reaches up to 2.3.
        Assert.True(model.LocalBounds.Contains(new Vector3(0f, -0.49f, 0f)));
    }

    [Fact]
    public void Pieces_of_one_slot_share_a_sub_mesh_whose_triangles_use_only_its_own_vertices_in_both_copies()
    {
        var sphere = MeshBuilder.Sphere(0.3f, 12, 8);
        var box = MeshBuilder.Box(new Vector3(0.4f, 1f, 0.3f));
        // The two slot 1 boxes are listed on either side of the slot 0 sphere, so Build has to
        // regroup the pieces by slot before each slot can be one unbroken run.
        var model = SkinnedModel.Build(
            [new SkinnedModel.Piece(0, box, Matrix4x4.Identity, 1), new SkinnedModel.Piece(1, sphere, Matrix4x4.Identity, 0), new SkinnedModel.Piece(1, box, Matrix4x4.Identity, 1)],
            [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, 2f, 0f)], 0f, "Slots", ["Skin", "Shirt"]);
        Assert.Equal(["Skin", "Shirt"], model.SlotNames);
        Assert.Equal(1, model.SlotOf("Shirt"));
        Assert.Equal(-1, model.SlotOf("Hat"));
        foreach (var mesh in new[] { model.Mesh, model.LowDetailMesh })
        {
            Assert.Equal(2, mesh.SubMeshCount);
            int covered = 0;
            for (int s = 0; s < 2; s++)
            {
                var run = mesh.GetSubMesh(s);
                var vertices = model.VerticesOf(mesh, s);
                covered += vertices.Count;
                for (int i = run.IndexStart; i < run.IndexStart + run.IndexCount; i++)
                    Assert.InRange(mesh.Indices[i], vertices.Start, vertices.Start + vertices.Count - 1);
            }
            // Together with the range check above, equal totals show that the slots' runs leave no
            // vertex over.
            Assert.Equal(mesh.VertexCount, covered);
        }
        // The sphere alone is the skin slot, the two boxes the shirt.
        Assert.Equal(new SkinnedModel.VertexRun(0, sphere.VertexCount), model.VerticesOf(model.Mesh, 0));
        Assert.Equal(2 * box.VertexCount, model.VerticesOf(model.Mesh, 1).Count);
        // In the far copy each piece is a box, so the shirt's two pieces need twice the vertices
        // of the skin's one.
        Assert.Equal(2 * model.VerticesOf(model.LowDetailMesh, 0).Count, model.VerticesOf(model.LowDetailMesh, 1).Count);
        // Two slot names allow indices 0 and 1, so slot 2 is the first one out of range, and the
        // message must name it.
        var bad = Assert.Throws<ArgumentException>(() => SkinnedModel.Build(
            [new SkinnedModel.Piece(0, box, Matrix4x4.Identity, 2)], [Matrix4x4.Identity], 0f, "Bad", ["One", "Two"]));
        Assert.Contains("slot 2", bad.Message);
    }

    [Fact]
    public void A_piece_on_a_missing_bone_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => SkinnedModel.Build(
            [new SkinnedModel.Piece(3, MeshBuilder.Box(Vector3.One), Matrix4x4.Identity)], [Matrix4x4.Identity], 0f, "Bad"));
        Assert.Contains("bone 3", e.Message);
    }

    [Fact]
    public void The_figure_is_culled_and_lit_by_its_root_and_follows_its_bones()
    {
        using var f = new GraphicsFixture();
        var figure = DetailLevelTests.Figure(f, new Material("M"));
        figure.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.True(figure.WorldBounds.Contains(new Vector3(5f, 1.2f, 0f)));
        Span<Matrix4x4> bones = stackalloc Matrix4x4[2];
        figure.GetBoneMatrices(bones);
        // The matrices lead to world space: bone 0 stands 1 m above the figure's root, and the
        // root was moved to x 5.
        Assert.Equal(new Vector3(5f, 1f, 0f), Vector3.Transform(Vector3.Zero, bones[0]));
        // A renderer missing bones draws nothing instead of reading past its list.
        figure.Bones = [figure.Bones[0]];
        // A null RenderMesh is how the renderer says there is nothing to draw; here one bone is
        // left for a model that needs two.
        Assert.Null(figure.RenderMesh);
    }
}
