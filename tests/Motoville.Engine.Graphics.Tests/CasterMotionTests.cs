using System.Numerics;

namespace Motoville.Engine.Graphics.Tests;

public class CasterMotionTests
{
    [Fact]
    public void Still_casters_stay_cached_until_one_moves_and_a_mover_is_drawn_each_frame_until_it_rests()
    {
        using var f = new GraphicsFixture();
        var m = new Material("M");
        var house = f.Renderer("House", MeshBuilder.Box(Vector3.One), m);
        var bike = f.Renderer("Bike", MeshBuilder.Box(Vector3.One), m);
        var motion = new CasterMotion();
        long frame = 0;

        // Seen for the first time, both count as still and go into the cache.
        Assert.True(motion.Observe(house, house.RenderMesh!, frame));
        Assert.True(motion.Observe(bike, bike.RenderMesh!, frame));
        motion.BeginCache();
        motion.AddToCache(house);
        motion.AddToCache(bike);
        Assert.False(motion.CacheStale());

        // The bike moves: the cache is stale, and the bike is not still (drawn every frame) until it rests a while.
        bike.Transform.Position += Vector3.UnitX;
        Assert.True(motion.CacheStale());
        frame++;
        Assert.False(motion.Observe(bike, bike.RenderMesh!, frame));
        Assert.False(motion.InCache(bike));
        motion.BeginCache();
        motion.AddToCache(house);
        Assert.False(motion.CacheStale());
        Assert.True(motion.InCache(house));
        for (int i = 0; i < CasterMotion.StillFrames - 1; i++) Assert.False(motion.Observe(bike, bike.RenderMesh!, ++frame));
        Assert.True(motion.Observe(bike, bike.RenderMesh!, ++frame));

        // A cached caster switched off or destroyed makes the cache stale too.
        house.Enabled = false;
        Assert.True(motion.CacheStale());
    }
}
