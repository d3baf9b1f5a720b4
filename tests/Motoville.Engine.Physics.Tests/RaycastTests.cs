/*
 * Checks rays and sphere overlaps against walls, moving bodies and meshes. Most tests cast from
 * the origin along +Z at walls placed by Wall, and tell the colliders apart by object name or by
 * distance. A wall is 1 m thick, so its near face is 0.5 m closer than the z it was given. The
 * queries are mostly made without any step in between, so they must see objects as soon as those
 * are created or changed.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class RaycastTests
{
    private static GameObject Wall(string name, float z, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(0, 0, z);
        var c = go.AddComponent<BoxCollider>();
        c.Size = new Vector3(4, 4, 1);
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The near face is at 4.5, so 4.6 and 4.4 bracket it closely, and an infinite length must work
    /// like any other.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(4.6f, true)]
    [InlineData(4.4f, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void Ray_honours_its_length(float length, bool hits)
    {
        using var f = new PhysicsFixture();
        Wall("wall", 5);
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, length));
        if (!hits) return;
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Equal("wall", hit.Collider!.GameObject.Name);
        // The wall has a collider but no Rigidbody, so the hit names no body.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Ray_skips_masked_layers_and_the_ignore_raycast_layer()
    {
        using var f = new PhysicsFixture();
        Wall("ignored", 3, Physics.IgnoreRaycastLayer);
        Wall("layer9", 6, 9);
        Wall("default", 9);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The nearer wall at 3 is passed over, which shows that the default mask leaves out the
        // ignore-raycast layer.
        Assert.Equal("layer9", hit.Collider!.GameObject.Name);
        // Takes layer 9 out of the default mask, so the ray goes on to the wall at 9.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 9) & Physics.DefaultRaycastLayers));
        Assert.Equal("default", hit.Collider!.GameObject.Name);
        // AllLayers does include the ignore-raycast layer, so the nearest wall counts again.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.AllLayers));
        Assert.Equal("ignored", hit.Collider!.GameObject.Name);
        // No wall is on layer 20, so the ray passes all three.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f, 1 << 20));
    }

    [Fact]
    public void Triggers_are_hit_only_when_the_query_asks()
    {
        using var f = new PhysicsFixture();
        Wall("trigger", 3, trigger: true);
        Wall("solid", 6);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("solid", hit.Collider!.GameObject.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("trigger", hit.Collider!.GameObject.Name);
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        // The names are compared in sequence, so this also requires the hits to come nearest
        // first.
        Assert.Equal(new[] { "trigger", "solid" }, all.Select(h => h.Collider!.GameObject.Name));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_does_not_hit_it()
    {
        using var f = new PhysicsFixture();
        var wheel = f.Sphere("wheel", new Vector3(0, 1, 0), 0.5f);
        wheel.IsKinematic = true;
        f.Ground();
        // The ray starts at the sphere's centre, as a suspension ray cast from inside a wheel
        // would. It must leave the sphere unreported and find the ground 1 m below.
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitY, out var hit, 2f));
        Assert.Equal("Ground", hit.Collider!.GameObject.Name);
        Assert.Equal(1f, hit.Distance, 3);
    }

    [Fact]
    public void Ray_reports_the_body_and_follows_it_after_it_moved()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var rb = f.Box("box", new Vector3(0, 0, 5));
        rb.Velocity = new Vector3(0, 0, 5);
        f.Seconds(1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        // At 5 m/s the box's centre moves from 5 to 10 in a second, which puts its near face at
        // 9.5.
        Assert.Equal(9.5f, hit.Distance, 1);
    }

    [Fact]
    public void Disabled_colliders_are_not_hit_and_bad_rays_hit_nothing()
    {
        using var f = new PhysicsFixture();
        var w = Wall("wall", 5);
        w.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        w.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        // The wall is enabled again, so these three misses are due to the rays themselves: no
        // direction, a NaN origin and no length. Each returns false and doesn't throw.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitZ));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 0f));
    }

    [Fact]
    public void Mesh_ground_is_hit_and_carries_bodies()
    {
        using var f = new PhysicsFixture();
        var ground = new GameObject("town");
        var mesh = ground.AddComponent<MeshCollider>();
        // Two triangles make a 100 m square, wound so that their normals point up towards the ray
        // and the ball.
        mesh.SetMesh(new[] { new Vector3(-50, 0, -50), new Vector3(50, 0, -50), new Vector3(50, 0, 50), new Vector3(-50, 0, 50) }, new[] { 0, 2, 1, 0, 3, 2 });
        Assert.True(Physics.Raycast(new Vector3(10, 5, -20), -Vector3.UnitY, out var hit));
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Same(mesh, hit.Collider);
        var ball = f.Sphere("ball", new Vector3(10, 2, -20));
        f.Seconds(2);
        // The ball's radius is 0.5, so that is its centre height when it rests on the mesh.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.56f);
        // With one vertex, indices 1 and 2 point at nothing, and SetMesh must refuse them.
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetMesh(new[] { Vector3.Zero }, new[] { 0, 1, 2 }));
    }

    [Fact]
    public void Overlap_sphere_finds_colliders_within_reach()
    {
        using var f = new PhysicsFixture();
        Wall("near", 2);
        Wall("far", 20);
        // The near wall's centre is 2 m away but its face is at 1.5, inside the sphere; the far
        // wall's face is at 19.5.
        var found = Physics.OverlapSphere(Vector3.Zero, 2f);
        Assert.Equal(new[] { "near" }, found.Select(c => c.GameObject.Name));
    }
}
