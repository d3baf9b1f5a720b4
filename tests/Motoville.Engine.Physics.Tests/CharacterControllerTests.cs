/*
 * Drives CharacterController.Move against platforms, walls, steps, slopes, the ground, loose
 * bodies and another walker, and checks where it ends up and what it reports. Walker builds the
 * mover and Block a box collider without a Rigidbody. Move changes the transform within the call,
 * so some tests never step the world; others step it so that falling bodies, moved or destroyed
 * objects and triggers take effect. The small downward part in most moves keeps the walker pressed
 * to the floor.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class CharacterControllerTests
{
    private static CharacterController Walker(Vector3 feet, string name = "walker")
    {
        var go = new GameObject(name);
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Radius = 0.3f;
        cc.Height = 1.8f;
        // Half the height as centre puts the capsule's lower end at the transform, so Position.Y
        // reads as the height of the feet.
        cc.Center = new Vector3(0, 0.9f, 0);
        return cc;
    }

    private static GameObject Block(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        if (rotation is { } r) go.Transform.Rotation = r;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    // Walking across a level platform (where the mover reuses what it stands on instead of querying) it keeps to
    // the top, follows the platform down when it is lowered, stops at a crate put in its way, and drops off the far edge.
    [Fact]
    public void Walking_across_a_level_platform_keeps_to_it_follows_it_and_drops_off_its_edge()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var platform = Block("platform", new Vector3(3, 0.25f, 0), new Vector3(6, 0.5f, 4));
        var cc = Walker(new Vector3(0.5f, 0.52f, 0));
        // Twenty moves of 0.05 go 1 m, from x 0.5 to 1.5, on a platform that spans x 0 to 6 with
        // its top at 0.5.
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.05f, -0.05f, 0));
        Assert.InRange(cc.Transform.Position.Y, 0.49f, 0.53f);
        Assert.True(cc.IsGrounded);
        platform.Transform.Position = new Vector3(3, 0.15f, 0);
        // The step lets the physics world take over the platform's new pose, whose top is now at
        // 0.15 + 0.25 = 0.4.
        f.Steps(1);
        for (int i = 0; i < 10; i++) cc.Move(new Vector3(0.05f, -0.05f, 0));
        Assert.InRange(cc.Transform.Position.Y, 0.39f, 0.43f);
        // No step follows, so the next moves must notice a collider that has only just been
        // created. Its near face is at 3.5 - 0.25 = 3.25, and the walker's radius of 0.3 stops it
        // near x 2.95.
        var crate = Block("crate", new Vector3(3.5f, 1.2f, 0), new Vector3(0.5f, 1f, 3f));
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0.05f, -0.05f, 0));
        Assert.True(cc.Transform.Position.X < 3.25f - 0.3f + 0.01f, $"walked into the crate to x {cc.Transform.Position.X}");
        GameObject.Destroy(crate);
        f.Steps(1);
        // Up to 6 m of walking leads past the platform's edge at x 6, with enough moves left to
        // sink 0.4 m at 0.05 each.
        for (int i = 0; i < 120; i++) cc.Move(new Vector3(0.05f, -0.05f, 0));
        Assert.True(cc.Transform.Position.X > 6.5f, $"stopped at x {cc.Transform.Position.X}");
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.03f);
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var wall = Block("wall", new Vector3(2, 1, 0), new Vector3(1, 2, 40));
        var cc = Walker(Vector3.Zero);
        for (int i = 0; i < 100; i++)
        {
            // Over 100 moves this asks for 5 m along both x and z. The wall's face at x 1.5 ends
            // the x part at 1.2, while nearly all of the z part must survive.
            cc.Move(new Vector3(1, -0.2f, 1) * 0.05f);
            f.Steps(1);
        }
        var p = cc.Transform.Position;
        Assert.InRange(p.X, 1.5f - 0.3f - 0.05f, 1.5f - 0.3f + 0.001f);
        Assert.True(p.Z > 4.5f, $"should keep sliding along the wall, z = {p.Z}");
        Assert.InRange(p.Y, 0f, 0.03f); // floats by the skin width
        Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        Assert.Contains(wall.GetComponent<BoxCollider>()!, cc.TouchedColliders);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Steps_up_to_the_step_offset_are_climbed(float stepHeight, bool climbs)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // Half the height as centre stands the step on the ground; it spans x 2 to 4, and 80 moves
        // of 0.05 end at x 4 at the furthest.
        Block("step", new Vector3(3, stepHeight / 2f, 0), new Vector3(2, stepHeight, 4));
        var cc = Walker(Vector3.Zero);
        cc.StepOffset = 0.3f;
        for (int i = 0; i < 80; i++) cc.Move(new Vector3(0.05f, -0.05f, 0));
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"x = {p.X}");
            // Compared to one decimal place, which leaves room for the small gap the walker keeps
            // above the surface.
            Assert.Equal(stepHeight, p.Y, 1);
        }
        else
        {
            // The step's face at x 2 less the radius of 0.3 gives 1.7, with 0.01 to spare.
            Assert.True(p.X < 2f - 0.29f, $"x = {p.X}");
            Assert.InRange(p.Y, 0f, 0.03f);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void Slopes_steeper_than_the_limit_are_not_walked_up()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        // A turn about Z lifts the ramp's far end, so walking along +X leads uphill.
        var steep = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 60f * MathF.PI / 180f);
        Block("ramp", new Vector3(4, 0, 0), new Vector3(6, 0.2f, 6), steep);
        var cc = Walker(Vector3.Zero);
        cc.SlopeLimit = 45f;
        for (int i = 0; i < 100; i++) cc.Move(new Vector3(0.05f, -0.05f, 0));
        // If the slope did not stop it, 5 m of walking would end almost 2 m up; 0.35 allows only a
        // slight rise at the foot.
        Assert.True(cc.Transform.Position.Y < 0.35f, $"climbed to {cc.Transform.Position.Y}");

        var gentle = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
        // A fresh fixture keeps the steep ramp out of the second walk.
        using var g = new PhysicsFixture();
        g.Ground();
        Block("ramp", new Vector3(4, 0, 0), new Vector3(6, 0.2f, 6), gentle);
        var walker = Walker(Vector3.Zero);
        for (int i = 0; i < 100; i++) walker.Move(new Vector3(0.05f, -0.05f, 0));
        // 5 m along, the ramp's top is 0.47 m up.
        Assert.True(walker.Transform.Position.X > 4.8f, $"gentle slope: stopped at x = {walker.Transform.Position.X}");
        // At x 5, 1 m past the ramp's centre, the rise is tan 20° = 0.36, and half the thickness
        // measured upright adds 0.1 / cos 20° = 0.11.
        Assert.InRange(walker.Transform.Position.Y, 0.42f, 0.52f);
    }

    [Fact]
    public void Falling_onto_the_ground_reports_below_and_grounded()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var cc = Walker(new Vector3(0, 1, 0));
        // Feet go from 1 to 0.5 and meet nothing; the second move asks for 1 m but finds the
        // ground after half of it.
        var flags = cc.Move(new Vector3(0, -0.5f, 0));
        Assert.Equal(CollisionFlags.None, flags);
        Assert.False(cc.IsGrounded);
        flags = cc.Move(new Vector3(0, -1f, 0));
        // Compared as a whole value, so a stray Sides flag from landing would fail too.
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.03f);
    }

    [Fact]
    public void Bodies_collide_with_the_mover_until_its_volume_is_disabled()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var cc = Walker(Vector3.Zero);
        var box = f.Box("box", new Vector3(0, 3, 0), new Vector3(0.5f, 0.5f, 0.5f));
        f.Seconds(2);
        // The capsule's top at 1.8 plus half the box's 0.5 puts its centre at about 2.05.
        Assert.InRange(box.Transform.Position.Y, 1.9f, 2.1f); // resting on the capsule's top
        Assert.True(Physics.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, out var hit));
        // The controller is itself the collider a ray reports, with no separate collider
        // component.
        Assert.Same(cc, hit.Collider);
        cc.Enabled = false;
        f.Seconds(1.5f);
        // With the capsule gone the box falls on to the ground and rests at half its height, 0.25.
        Assert.InRange(box.Transform.Position.Y, 0.2f, 0.3f);
        Assert.False(Physics.Raycast(new Vector3(0, 1, -3), Vector3.UnitZ, 10f));
        // A disabled controller still moves its transform, here by the full 5 m asked for.
        cc.Move(new Vector3(5, 0, 0));
        Assert.Equal(5f, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Walkers_block_each_other_and_a_trigger_sensor_on_a_walker_sees_the_other()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var a = Walker(Vector3.Zero, "a");
        var b = Walker(new Vector3(3, 0, 0), "b");
        var sensor = new GameObject("sensor");
        sensor.Transform.SetParent(a.Transform, false);
        // The sensor reaches from 0.5 to 1.5 m ahead of a, and b's near side is at 2.7, so they
        // start apart and the enter event can only come from walking.
        sensor.Transform.LocalPosition = new Vector3(1, 0.9f, 0);
        var sc = sensor.AddComponent<BoxCollider>();
        sc.IsTrigger = true;
        sc.Size = new Vector3(1, 1, 1);
        var rec = sensor.AddComponent<Recorder>();
        for (int i = 0; i < 60; i++)
        {
            a.Move(new Vector3(0.05f, 0, 0));
            // A step after each move gives the world the chance to find the overlap and raise the
            // trigger event.
            f.Steps(1);
        }
        // The moves add up to 3 m, which would end inside b; two radii of 0.3 stop a at 2.4
        // instead.
        Assert.InRange(a.Transform.Position.X, 3f - 0.6f - 0.05f, 3f - 0.6f + 0.001f);
        Assert.Contains("enter:b", rec.Events);
        Assert.Contains(b, a.TouchedColliders);
    }
}
