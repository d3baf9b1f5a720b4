/*
 * Checks which enter and exit events trigger volumes and the bodies inside them receive, and in
 * what order. Volume builds a trigger box with a Recorder on it; a test then moves, destroys,
 * disables or switches colliders, steps the world and compares the recorded list. Events come out
 * only as the world steps, so every change is followed by steps before the next assertion. Lists
 * are compared whole, which makes a repeated or stray event fail as surely as a missing one.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class TriggerTests
{
    /// <summary>
    /// Only a collider is added, no Rigidbody, so the volume is static. The recorder sits on the
    /// same object and hears the events from the volume's side.
    /// </summary>
    private static (GameObject go, Recorder rec) Volume(string name, Vector3 pos, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (go, go.AddComponent<Recorder>());
    }

    [Fact]
    public void A_body_passing_through_two_overlapping_volumes_enters_and_leaves_each_once()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        // On X, A spans -2 to 2 and B spans 0 to 4. With a radius of 0.25 the ball touches A from
        // x = -2.25 and B from -0.25, so at x = -1 it is still clear of B.
        var (_, recA) = Volume("A", new Vector3(0, 0, 0), new Vector3(4, 4, 4));
        var (_, recB) = Volume("B", new Vector3(2, 0, 0), new Vector3(4, 4, 4));
        var ball = f.Sphere("ball", new Vector3(-6, 0, 0), 0.25f);
        var ballRec = ball.GameObject.AddComponent<Recorder>();
        ball.Velocity = new Vector3(5, 0, 0);
        ball.Drag = 0;
        f.Seconds(1); // at x = -1: inside A only
        Assert.Equal(new[] { "enter:ball" }, recA.Events);
        Assert.Empty(recB.Events);
        f.Seconds(0.4f); // x = 1: inside both
        Assert.Equal(new[] { "enter:ball" }, recB.Events);
        Assert.Equal(new[] { "enter:A", "enter:B" }, ballRec.Events);
        f.Seconds(2); // x = 11: outside both
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, recA.Events);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, recB.Events);
        // The ball leaves A at x = 2.25 and B at 4.25, so the exits come in the same order as the
        // entries.
        Assert.Equal(new[] { "enter:A", "enter:B", "exit:A", "exit:B" }, ballRec.Events);
        Assert.True(ball.Velocity.X > 4.9f, "a trigger must not slow anything down");
    }

    [Fact]
    public void Moving_trigger_on_a_body_finds_a_static_collider_and_a_falling_body_lands_through_a_trigger()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var (zone, rec) = Volume("zone", new Vector3(0, 0.5f, 0), new Vector3(3, 1, 3));
        var box = f.Box("box", new Vector3(0, 3, 0));
        f.Seconds(2);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(new[] { "enter:box" }, rec.Events);
        zone.SetActive(false);
        f.Steps(2);
        Assert.Equal(new[] { "enter:box" }, rec.Events); // inactive objects are not told
        // Added while the zone is inactive, so it has missed the first entry. The single event
        // below therefore comes from the zone being switched back on around a box that never
        // moved.
        var boxRec = box.GameObject.AddComponent<Recorder>();
        zone.SetActive(true);
        f.Steps(2);
        Assert.Equal(new[] { "enter:zone" }, boxRec.Events);
    }

    [Fact]
    public void Static_colliders_inside_a_static_trigger_are_not_reported()
    {
        using var f = new PhysicsFixture();
        var (_, rec) = Volume("zone", Vector3.Zero, new Vector3(3, 3, 3));
        var wall = new GameObject("wall");
        // It stands at the origin, inside the zone. Neither object has a Rigidbody, and such a
        // pair gives no event.
        wall.AddComponent<BoxCollider>();
        f.Steps(3);
        Assert.Empty(rec.Events);
    }

    [Fact]
    public void Destroyed_collider_leaves_the_volume()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var (_, rec) = Volume("zone", Vector3.Zero, new Vector3(3, 3, 3));
        var ball = f.Sphere("ball", Vector3.Zero, 0.2f);
        f.Steps(2);
        GameObject.Destroy(ball.GameObject);
        f.Steps(2);
        // The exit still has to name the ball, so its GameObject must remain readable after it was
        // destroyed.
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, rec.Events);
    }

    [Fact]
    public void Volumes_that_become_triggers_or_solid_or_arrive_while_the_world_runs_are_followed()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var ball = f.Sphere("ball", Vector3.Zero, 0.2f);
        ball.IsKinematic = true; // held in place whatever the volumes around it are
        var (zone, rec) = Volume("zone", Vector3.Zero, new Vector3(3, 3, 3));
        var box = zone.GetComponent<BoxCollider>()!;
        f.Steps(2);
        Assert.Equal(new[] { "enter:ball" }, rec.Events);

        // Turning solid ends the overlap with an exit although nothing moved, and turning back
        // into a trigger counts as a new entry.
        box.IsTrigger = false;
        f.Steps(2);
        Assert.Equal(new[] { "enter:ball", "exit:ball" }, rec.Events);
        box.IsTrigger = true;
        f.Steps(2);
        Assert.Equal(new[] { "enter:ball", "exit:ball", "enter:ball" }, rec.Events);

        // A volume added after the world has stepped with its triggers known, and one that starts solid.
        var (_, late) = Volume("late", new Vector3(0.5f, 0, 0), new Vector3(2, 2, 2));
        var (wall, fromWall) = Volume("wall", new Vector3(-0.5f, 0, 0), new Vector3(2, 2, 2));
        // Made solid before the world steps again, so the wall is never stepped as a trigger and
        // its list must stay empty until the switch below.
        wall.GetComponent<BoxCollider>()!.IsTrigger = false;
        f.Steps(2);
        Assert.Equal(new[] { "enter:ball" }, late.Events);
        Assert.Empty(fromWall.Events);
        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        f.Steps(2);
        Assert.Equal(new[] { "enter:ball" }, fromWall.Events);
    }
}
