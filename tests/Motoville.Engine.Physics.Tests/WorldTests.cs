/*
 * Covers behaviour of the physics world as a whole: separate worlds per engine context, sphere
 * casts, sleeping, and listeners that throw. The static Physics calls go to whichever context is
 * current on the thread, and creating a fixture makes its own context current, so the order in
 * which fixtures are created matters.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class WorldTests
{
    [Fact]
    public void Each_engine_instance_has_its_own_world_and_the_facade_uses_the_current_one()
    {
        using var a = new PhysicsFixture();
        var wall = new GameObject(a.Context, "wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        wall.AddComponent<BoxCollider>();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        using var b = new PhysicsFixture(); // now current on this thread
        // The same ray that hit a moment ago now misses, because the second world has no wall.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.NotSame(a.World, b.World);
        // Makes the first context current for the length of this statement, so the ray finds its
        // wall again.
        using (a.Context.Enter()) Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
    }

    [Fact]
    public void Sphere_cast_reports_where_the_sphere_first_touches()
    {
        using var f = new PhysicsFixture();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 0, 5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f));
        // The wall's near face is at 5 - 0.5 = 4.5, and the sphere's centre stops one radius short
        // of it, at 4. A cast of 3.9 therefore ends just before touching.
        Assert.Equal(4f, hit.Distance, 2);
        Assert.True(hit.Normal.Z < -0.99f, $"normal {hit.Normal}");
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.9f));
    }

    [Fact]
    public void Resting_bodies_fall_asleep_and_wake_when_pushed()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        f.Seconds(3);
        Assert.True(box.IsSleeping);
        box.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        f.Steps(1);
        Assert.False(box.IsSleeping);
        // The push adds 3 m/s; the bound of 2 leaves room for friction during the step.
        Assert.True(box.Velocity.X > 2f);
    }

    [Fact]
    public void Listener_exceptions_are_logged_and_do_not_stop_the_step()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        // Shares the object with the recorder, so both are told of the same contact, and the
        // recorder must still get its event although this one throws.
        ground.AddComponent<Thrower>();
        var rec = ground.AddComponent<Recorder>();
        f.Box("box", new Vector3(0, 0.6f, 0));
        f.Seconds(0.5f);
        Assert.Contains("begin:box", rec.Events);
        Assert.True(f.Context.Log.Contains("boom"));
    }

    private sealed class Thrower : Behaviour, ICollisionListener
    {
        public void OnContactBegin(Collision c) => throw new InvalidOperationException("boom");
        public void OnContactStay(Collision c) { }
        public void OnContactEnd(Collision c) { }
    }
}
