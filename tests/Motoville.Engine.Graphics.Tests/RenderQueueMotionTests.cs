/*
 * Checks how RenderQueue treats renderers that move between builds. The queue keeps state from one
 * Build to the next, so each test reuses one queue and calls Build once per simulated frame.
 * Moving items count as posed, sort after still ones and return to the still group only after a
 * quiet spell.
 */
using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class RenderQueueMotionTests
{
    [Fact]
    public void A_renderer_that_moves_is_posed_until_it_has_held_still_for_a_while()
    {
        using var f = new GraphicsFixture();
        var m = new Material("M");
        var camera = f.Object("Camera").AddComponent<Camera>();
        var part = f.Renderer("Wheel", MeshBuilder.Box(Vector3.One), m);
        part.Transform.Position = new Vector3(0f, 0f, 10f);
        var q = new RenderQueue();

        // The first build has no earlier position to compare with, so the renderer counts as
        // still.
        q.Build(f.World, camera, 1f);
        Assert.False(q.Opaque.Single().Moving);

        for (int frame = 0; frame < 5; frame++)
        {
            part.Transform.Position += new Vector3(0.1f, 0f, 0f);
            q.Build(f.World, camera, 1f);
            Assert.True(q.Opaque.Single().Moving);
            Assert.Equal(1, RenderQueue.Posed(q.Opaque.Single()));
            Assert.Equal(0, RenderQueue.Cell(q.Opaque.Single()));
        }
        int still = 0;
        // Each build without movement counts as one still frame. The limit of 100 ends the loop if
        // the item never settles, and the range check then fails.
        while (q.Opaque.Single().Moving && still < 100)
        {
            q.Build(f.World, camera, 1f);
            still++;
        }
        Assert.InRange(still, 20, 40);
        Assert.Equal(0, RenderQueue.Posed(q.Opaque.Single()));
    }

    [Fact]
    public void Posed_items_of_a_material_keep_their_order_when_they_pass_each_other()
    {
        using var f = new GraphicsFixture();
        var m = new Material("M");
        var camera = f.Object("Camera").AddComponent<Camera>();
        var a = DetailLevelTests.Figure(f, m);
        var b = f.Renderer("Part", MeshBuilder.Box(Vector3.One), m);
        var still = f.Renderer("Still", MeshBuilder.Box(Vector3.One), m);
        still.Transform.Position = new Vector3(3f, 0f, 30f);
        var q = new RenderQueue();
        // Records the starting positions, so that the change in the loop's first frame already
        // counts as movement.
        q.Build(f.World, camera, 1f);
        string[]? first = null;
        for (int frame = 0; frame < 6; frame++)
        {
            // The figure and the moving part swap places along the view every frame.
            a.Transform.Position = new Vector3(-1f, 0f, frame % 2 == 0 ? 5f : 15f);
            b.Transform.Position = new Vector3(1f, 0f, frame % 2 == 0 ? 15f : 5f);
            q.Build(f.World, camera, 1f);
            var order = q.Opaque.Select(i => i.Renderer.GameObject.Name).ToArray();
            // The still box comes first although it is farthest away, at depth 30.
            Assert.Equal("Still", order[0]);
            first ??= order;
            // Depths alternate between 5 and 15, so sorting posed items by distance would flip the
            // order every frame.
            Assert.Equal(first, order);
        }
    }
}
