/*
 * Checks that FigureRunBones reduces one material slot's vertex run to the bones it uses, plus a
 * lookup from each vertex to its place in that short list. Dressed builds the model, whose full
 * and light meshes are both tested.
 */
using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class FigureRunBonesTests
{
    // Three bones; the helmet slot follows only the head, the jacket slot the chest and an arm.
    private static SkinnedModel Dressed() => SkinnedModel.Build(
        [
            new SkinnedModel.Piece(2, MeshBuilder.Sphere(0.2f, 8, 6), Matrix4x4.Identity, Slot: 0),
            new SkinnedModel.Piece(0, MeshBuilder.Box(new Vector3(0.4f, 0.6f, 0.3f)), Matrix4x4.Identity, Slot: 1),
            new SkinnedModel.Piece(1, MeshBuilder.Box(new Vector3(0.1f, 0.5f, 0.1f)), Matrix4x4.CreateTranslation(0.3f, 0f, 0f), Slot: 1),
            new SkinnedModel.Piece(0, MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.1f)), Matrix4x4.CreateTranslation(0f, -0.3f, 0f), Slot: 1),
        ],
        [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0.3f, 0f, 0f), Matrix4x4.CreateTranslation(0f, 0.6f, 0f)], 0.1f, "Rider",
        ["Helmet", "Jacket"]);

    [Theory]
    [InlineData(0, new[] { 2 })]
    [InlineData(1, new[] { 0, 1 })]
    public void A_run_carries_only_its_own_bones_and_each_vertex_finds_its_bone_among_them(int slot, int[] bones)
    {
        var model = Dressed();
        foreach (var mesh in new[] { model.Mesh, model.LowDetailMesh })
        {
            var run = model.VerticesOf(mesh, slot);
            var vertexBones = model.VertexBonesOf(mesh);
            var r = new FigureRunBones(vertexBones, run.Start, run.Count);
            // The jacket has two pieces on bone 0 and one on bone 1, yet the list holds each bone
            // once, in rising order.
            Assert.Equal(bones, r.Bones.Select(b => (int)b));
            Assert.Equal(run.Count, r.SlotOfVertex.Length);
            // SlotOfVertex counts from the start of the run and points into Bones, not into the
            // figure's bones: a helmet vertex on bone 2 has entry 0, because Bones is [2].
            for (int i = 0; i < run.Count; i++) Assert.Equal(vertexBones[run.Start + i], r.Bones[r.SlotOfVertex[i]]);
        }
    }

    /// <summary>
    /// The runs start before the array, are longer than its 10 entries, or end at 11 from a valid
    /// start.
    /// </summary>
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(0, 11)]
    [InlineData(8, 3)]
    public void A_run_outside_the_figure_is_refused(int start, int count) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FigureRunBones(new ushort[10], start, count));
}
