/*
 * Checks which colliders may touch, what the two sides of a contact are told, and how a contact
 * ends. Each test builds its own fixture, drops or places bodies on the static ground box, runs
 * steps and then reads recorded events or resting heights. A 1 m box at rest on the ground has its
 * centre near 0.5, so a lower centre means it has sunk or fallen through.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class ContactTests
{
    [Fact]
    public void Both_sides_hear_begin_stay_and_end_with_the_other_collider()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var groundRec = ground.AddComponent<Recorder>();
        var box = f.Box("box", new Vector3(0, 1.2f, 0));
        var boxRec = box.GameObject.AddComponent<Recorder>();
        // The box's underside starts 0.7 m above the ground, so this second covers both the fall
        // and a spell at rest.
        f.Seconds(1);
        // A single begin for the whole second also shows that a resting contact doesn't flicker
        // between begin and end.
        Assert.Equal(new[] { "begin:Ground" }, boxRec.Events);
        Assert.Equal(new[] { "begin:box" }, groundRec.Events);
        Assert.True(boxRec.Stays > 10);
        Assert.True(boxRec.LastNormal.Y > 0.9f, $"normal seen by the box should point up, was {boxRec.LastNormal}");
        // The same contact is given to the two sides with opposite normals, each pointing towards
        // the listener.
        Assert.True(groundRec.LastNormal.Y < -0.9f);
        box.Transform.Position = new Vector3(0, 10, 0);
        // The end is reported by stepping, not by the move itself, so steps must run before the
        // events are read.
        f.Steps(2);
        Assert.Equal("end:Ground", boxRec.Events[^1]);
        Assert.Equal("end:box", groundRec.Events[^1]);
    }

    [Fact]
    public void Child_collider_contacts_also_reach_the_body_object()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 2, 0);
        var rec = body.AddComponent<Recorder>();
        var child = new GameObject("foot");
        child.Transform.SetParent(body.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        body.AddComponent<Rigidbody>();
        f.Seconds(1.5f);
        Assert.Contains("begin:Ground", rec.Events);
        // A sphere of radius 0.3 rests with its centre at 0.3 however the body above it leans, so
        // the foot is measured and not the body.
        Assert.InRange(child.Transform.Position.Y, 0.25f, 0.35f);
    }

    [Fact]
    public void Ignored_pairs_pass_through_each_other_and_can_be_restored()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var ghost = f.Box("ghost", new Vector3(0, 2, 0));
        var solid = f.Box("solid", new Vector3(3, 2, 0));
        Physics.IgnoreCollision(ghost.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        // The pair is asked for in the opposite order to show that the order of the two colliders
        // doesn't matter.
        Assert.True(Physics.GetIgnoreCollision(ground.GetComponent<BoxCollider>()!, ghost.GetComponent<BoxCollider>()!));
        f.Seconds(1);
        Assert.True(ghost.Transform.Position.Y < -1f, "ignored pair must fall through");
        // The solid box is the control: the ground must still stop a collider that isn't part of
        // the ignored pair.
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignoring_a_touching_pair_drops_the_contact_at_once()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        f.Seconds(0.5f);
        // The box is already resting here, so the ignore has to end a live contact, not just
        // prevent a new one.
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, ground.GetComponent<BoxCollider>()!);
        f.Seconds(0.5f);
        Assert.True(box.Transform.Position.Y < 0f);
    }

    [Fact]
    public void Layer_matrix_stops_collisions_between_layers()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0, 2, 0));
        box.GameObject.Layer = 8;
        Physics.IgnoreLayerCollision(8, 0);
        // Set as (8, 0) and read as (0, 8): the matrix is symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(0, 8));
        f.Seconds(1);
        Assert.True(box.Transform.Position.Y < -1f);
    }

    [Fact]
    public void Disabled_collider_stops_colliding_and_enabled_again_collides()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        var groundCol = ground.GetComponent<BoxCollider>()!;
        f.Seconds(0.5f);
        groundCol.Enabled = false;
        f.Seconds(0.3f);
        Assert.True(box.Transform.Position.Y < 0.2f);
        // The box has sunk into the ground by now, so it is lifted clear and its falling speed
        // cleared before the ground becomes solid again.
        box.Transform.Position = new Vector3(0, 2, 0);
        box.Velocity = Vector3.Zero;
        groundCol.Enabled = true;
        f.Seconds(1.5f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Joined_bodies_do_not_collide_with_each_other_by_default()
    {
        using var f = new PhysicsFixture();
        // Without gravity, any speed the boxes gain must come from the solver pushing them apart;
        // they overlap by half a metre.
        f.World.Gravity = Vector3.Zero;
        var a = f.Box("a", Vector3.Zero);
        var b = f.Box("b", new Vector3(0.5f, 0, 0)); // overlapping
        var j = b.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = a;
        f.Seconds(0.5f);
        Assert.True(a.Velocity.Length() < 0.01f && b.Velocity.Length() < 0.01f, "overlapping joined bodies must not push apart");
    }

    [Fact]
    public void Bounciness_makes_a_ball_bounce()
    {
        using var f = new PhysicsFixture();
        var ground = f.Ground();
        ground.GetComponent<BoxCollider>()!.Material.Bounciness = 0.9f;
        var ball = f.Sphere("ball", new Vector3(0, 3, 0));
        ball.GetComponent<SphereCollider>()!.Material.Bounciness = 0.9f;
        float maxAfterBounce = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            // Heights count only once the ball moves up faster than 1 m/s; otherwise the starting
            // height of 3 would pass the test without a bounce.
            if (ball.Velocity.Y > 1f) bounced = true;
            if (bounced) maxAfterBounce = MathF.Max(maxAfterBounce, ball.Transform.Position.Y);
        }
        Assert.True(bounced);
        // Keeping 0.9 of the speed would lift the centre to about 0.5 + 0.81 × 2.5 = 2.5 m, so 1.5
        // leaves room for losses.
        Assert.True(maxAfterBounce > 1.5f, $"ball rose only to {maxAfterBounce}");
    }
}
