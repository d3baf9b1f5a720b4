/*
 * Checks how distance decides what a renderer draws: its full mesh, its light mesh or nothing. The
 * theory feeds bare numbers to DetailLevel.Choose, while the facts build a RenderQueue from a
 * small scene and read back its Opaque list and Culled count. Figure makes the two-boned figure
 * for these scenes and also serves the render queue motion tests.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class DetailLevelTests
{
    /// <summary>
    /// The scale multiplies both limits before the distance is compared: at 0.5, limits of 30 and
    /// 160 become 15 and 80, so 20 is Low and 90 is Culled. A zero limit switches off only its own
    /// step.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 160f, 1f, DetailLevel.Full)]
    [InlineData(31f, 30f, 160f, 1f, DetailLevel.Low)]
    [InlineData(161f, 30f, 160f, 1f, DetailLevel.Culled)]
    // Lower quality levels shrink both distances.
    [InlineData(20f, 30f, 160f, 0.5f, DetailLevel.Low)]
    [InlineData(90f, 30f, 160f, 0.5f, DetailLevel.Culled)]
    // 0 means never.
    [InlineData(5000f, 0f, 0f, 1f, DetailLevel.Full)]
    [InlineData(5000f, 30f, 0f, 1f, DetailLevel.Low)]
    public void Distance_chooses_full_light_or_no_drawing(float distance, float low, float cull, float scale, int expected) =>
        Assert.Equal(expected, DetailLevel.Choose(distance, low, cull, scale));

    [Fact]
    public void The_render_queue_leaves_out_far_renderers_and_draws_the_light_mesh_between()
    {
        using var f = new GraphicsFixture();
        var m = new Material("M");
        var camera = f.Object("Camera").AddComponent<Camera>();
        var figure = Figure(f, m);
        var prop = f.Renderer("Prop", MeshBuilder.Box(Vector3.One), m);
        prop.CullDistance = 50f;
        var q = new RenderQueue();

        Place(figure, prop, 10f);
        q.Build(f.World, camera, 1f);
        Assert.Same(figure.Model!.Mesh, q.Opaque.Single(i => i.Renderer == figure).Mesh);
        Assert.Contains(q.Opaque, i => i.Renderer == prop);

        // 40 is past the figure's limit of 30 but within the prop's cull distance of 50, so only
        // the figure changes.
        Place(figure, prop, 40f);
        q.Build(f.World, camera, 1f);
        Assert.Same(figure.Model.LowDetailMesh, q.Opaque.Single(i => i.Renderer == figure).Mesh);

        Place(figure, prop, 60f);
        q.Build(f.World, camera, 1f);
        Assert.DoesNotContain(q.Opaque, i => i.Renderer == prop);
        // The figure is given no cull distance, so the prop alone makes up this count.
        Assert.Equal(1, q.Culled);

        // The low quality level halves the distances.
        f.World.Quality.Level = 2;
        // 20 was within the figure's limit of 30, but is past the halved limit of 15.
        Place(figure, prop, 20f);
        q.Build(f.World, camera, 1f);
        Assert.Same(figure.Model.LowDetailMesh, q.Opaque.Single(i => i.Renderer == figure).Mesh);
    }

    [Fact]
    public void Posed_figures_come_after_the_still_meshes_of_their_material_however_near_they_are()
    {
        using var f = new GraphicsFixture();
        var m = new Material("M");
        var camera = f.Object("Camera").AddComponent<Camera>();
        var figure = Figure(f, m);
        figure.SharedMaterial = m;
        figure.Transform.Position = new Vector3(0f, 0f, 4f);
        for (int i = 0; i < 3; i++) f.Renderer($"Still{i}", MeshBuilder.Box(Vector3.One), m).Transform.Position = new Vector3(2f, 0f, 8f + 4f * i);
        var q = new RenderQueue();
        q.Build(f.World, camera, 1f);
        Assert.Equal(4, q.Opaque.Count);
        // The figure at depth 4 is the nearest item, so a plain near-to-far sort would put it
        // first.
        Assert.Same(figure, q.Opaque[^1].Renderer);
        Assert.Equal([8f, 12f, 16f], q.Opaque.Take(3).Select(i => i.Renderer.Transform.Position.Z));
    }

    private static void Place(Renderer a, Renderer b, float z)
    {
        a.Transform.Position = new Vector3(-1f, 0f, z);
        b.Transform.Position = new Vector3(1f, 0f, z);
    }

    internal static SkinnedMeshRenderer Figure(GraphicsFixture f, Material m)
    {
        var root = f.Object("Figure");
        var upper = f.Object("Upper");
        upper.Transform.SetParent(root.Transform, false);
        upper.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var lower = f.Object("Lower");
        lower.Transform.SetParent(root.Transform, false);
        // Both bones must be parented and placed before their world matrices are read here. The
        // piece indices 0 and 1, the matrices and r.Bones all refer to bones by position, so the
        // three must keep the same order.
        var model = SkinnedModel.Build(
            [new SkinnedModel.Piece(0, MeshBuilder.Sphere(0.3f, 12, 8), Matrix4x4.Identity), new SkinnedModel.Piece(1, MeshBuilder.Box(new Vector3(0.4f, 1f, 0.3f)), Matrix4x4.CreateTranslation(0f, 0.5f, 0f))],
            [upper.Transform.LocalToWorldMatrix, lower.Transform.LocalToWorldMatrix], 0.2f, "Figure");
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMaterial = m;
        r.Model = model;
        r.Bones = [upper.Transform, lower.Transform];
        r.LowDetailFrom = 30f;
        return r;
    }
}
