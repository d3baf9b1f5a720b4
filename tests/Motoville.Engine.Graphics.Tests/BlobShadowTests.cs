using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class BlobShadowTests
{
    // The shadow passes a frame draws: (cache exists, cache valid, moving things as blobs, casters left to draw over
    // the cache) → (redraw the cache, draw the frame's map, the lit pass reads the cache). High and Medium always
    // draw the frame's map; Low skips it while blobs stand in for every mover, and draws it for any other mover.
    [Theory]
    [InlineData(true, true, false, 0, false, true, false)]
    [InlineData(true, true, false, 5, false, true, false)]
    [InlineData(true, false, false, 0, true, true, false)]
    [InlineData(true, true, true, 0, false, false, true)]
    [InlineData(true, false, true, 0, true, false, true)]
    [InlineData(true, true, true, 2, false, true, false)]
    [InlineData(false, false, true, 0, false, true, false)]
    public void The_frame_draws_a_moving_pass_unless_blobs_stand_in_for_every_mover(bool cache, bool valid, bool blobs, int movers,
        bool redraw, bool drawMoving, bool sampleCache)
    {
        Assert.Equal(new ShadowFramePlan(redraw, drawMoving, sampleCache), ShadowFramePlan.Choose(cache, valid, blobs, movers));
    }

    [Fact]
    public void Only_the_low_level_draws_moving_shadows_as_blobs()
    {
        var q = new QualitySettings();
        for (int level = 0; level < QualitySettings.LevelCount; level++)
        {
            q.Level = level;
            Assert.Equal(level == 2, q.MovingShadowsAsBlobs);
        }
    }

    // A blob stands in for the renderers on its object and below it, not for a neighbour's; disabling it gives them back.
    [Fact]
    public void A_blob_covers_its_own_renderers_until_it_is_disabled()
    {
        using var f = new GraphicsFixture();
        var bike = f.Object("Bike");
        var blob = bike.AddComponent<BlobShadow>();
        var body = f.Renderer("Body", MeshBuilder.Box(Vector3.One));
        body.Transform.SetParent(bike.Transform, false);
        var rider = f.Renderer("Rider", MeshBuilder.Box(Vector3.One));
        rider.Transform.SetParent(body.Transform, false);
        var tree = f.Renderer("Tree", MeshBuilder.Box(Vector3.One));
        var cover = new BlobCover();

        Assert.True(cover.Covers(f.World, body));
        Assert.True(cover.Covers(f.World, rider));
        Assert.False(cover.Covers(f.World, tree));
        Assert.Contains(blob, f.World.BlobShadows);

        blob.Enabled = false;
        Assert.DoesNotContain(blob, f.World.BlobShadows);
        Assert.False(cover.Covers(f.World, body));
    }

    // Placed on a slope it lies in the slope's plane, its length along the heading flattened onto it; values that
    // are not numbers hide it rather than drawing a quad at infinity.
    [Fact]
    public void Placing_flattens_it_onto_the_ground_and_bad_values_hide_it()
    {
        using var f = new GraphicsFixture();
        var blob = f.Object("Walker").AddComponent<BlobShadow>();
        var slope = Vector3.Normalize(new Vector3(0f, 1f, -0.5f));
        blob.Place(new Vector3(1f, 2f, 3f), slope * 3f, new Vector3(0f, 0.7f, 1f));
        Assert.True(blob.Visible);
        Assert.Equal(1f, blob.GroundNormal.Length(), 4);
        Assert.Equal(0f, Vector3.Dot(blob.Along, blob.GroundNormal), 4);
        Assert.True(blob.Along.Z > 0.8f);

        blob.Place(new Vector3(0f, 0f, 0f), Vector3.UnitY, Vector3.UnitY);
        Assert.True(blob.Visible);
        Assert.Equal(0f, Vector3.Dot(blob.Along, Vector3.UnitY), 4);
        Assert.Equal(1f, blob.Along.Length(), 4);

        blob.Place(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, Vector3.UnitZ);
        Assert.False(blob.Visible);
        blob.Place(Vector3.Zero, Vector3.Zero, Vector3.UnitZ);
        Assert.False(blob.Visible);
    }
}
