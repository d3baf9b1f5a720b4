/*
 * Exercises the configurable joint: locked, limited and free axes, drives, and changes made while
 * the simulation runs. Most tests take a box pinned at its top from Jointed, set the motions, run
 * a step, give the body a velocity and measure where it ends up or how far it got. Others join
 * several bodies and look for drift, jitter or a stale connection. Expected values come from
 * simple mechanics with a tolerance, so mass, size, drag and the 0.02 s step all matter to them.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Physics.Tests;

public class JointTests
{
    /// <summary>A 1 kg box hanging from the world by a joint at its top, gravity off unless asked.</summary>
    private static (Rigidbody body, ConfigurableJoint joint) Jointed(PhysicsFixture f, bool gravity = false)
    {
        if (!gravity) f.World.Gravity = Vector3.Zero;
        var rb = f.Box("arm", new Vector3(0, 0, 0), new Vector3(0.2f, 1f, 0.2f));
        // Drag would slow the free motion and spoil the comparisons with calculated values.
        rb.Drag = 0;
        rb.AngularDrag = 0;
        var j = rb.GameObject.AddComponent<ConfigurableJoint>();
        // The box is 1 m tall and centred on the origin, so this is the middle of its top face. No
        // ConnectedBody is set, which ties the joint to the world.
        j.Anchor = new Vector3(0, 0.5f, 0);
        return (rb, j);
    }

    /// <summary>Everything locked but the turn about the joint's X axis, as a wheel axle is.</summary>
    private static void Hinge(ConfigurableJoint j)
    {
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = ConfigurableJointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
    }

    [Fact]
    public void Locked_linear_axes_hold_the_anchor_while_a_free_axis_slides()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        j.XMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Free;
        j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        // The joint is stepped once at its starting pose before the push, so the velocity acts on
        // a joint already in the simulation.
        f.Steps(1);
        rb.Velocity = new Vector3(2, 2, 2);
        f.Seconds(1);
        var p = rb.Transform.Position;
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(0f, p.Z, 2);
        // Unhindered, 2 m/s for one second gives about 2 m.
        Assert.True(p.Y > 1.5f, $"free axis should slide, y = {p.Y}");
        Assert.True(Rotations.Angle(Quaternion.Identity, rb.Transform.Rotation) < 0.5f);
    }

    [Fact]
    public void Limited_linear_axis_stops_at_its_limit()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        j.XMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Limited;
        j.ZMotion = ConfigurableJointMotion.Locked;
        j.LinearLimit = new SoftJointLimit(0.25f);
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        f.Steps(1);
        rb.Velocity = new Vector3(0, 3, 0);
        float maxY = 0;
        // The peak is tracked because the body may fall back from the limit. With no limit, 3 m/s
        // over these 50 steps would carry it about 3 m.
        for (int i = 0; i < 50; i++) { f.Steps(1); maxY = MathF.Max(maxY, rb.Transform.Position.Y); }
        Assert.InRange(maxY, 0.2f, 0.3f);
    }

    [Fact]
    public void Hinge_turns_freely_about_its_axis_only()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        Hinge(j);
        f.Steps(1);
        // The spin is given about all three axes, so the two locked ones have something to resist.
        rb.AngularVelocity = new Vector3(2, 2, 2);
        f.Seconds(1);
        var e = rb.Transform.Rotation;
        var axisNow = Vector3.Transform(Vector3.UnitX, e);
        Assert.True(Vector3.Dot(axisNow, Vector3.UnitX) > 0.999f, "the hinge axis must stay put");
        // The box must swing about its top, not its centre, which raises its inertia about X from
        // 0.087 to 0.337. The 2 rad/s therefore falls to about 0.51 rad/s, or some 29° in the
        // second, hence a threshold as low as 20.
        Assert.True(Rotations.Angle(Quaternion.Identity, e) > 20f, "the free axis must turn");
        // The anchor is carried from the body's space back to the world and must still be where it
        // began.
        var anchor = rb.Transform.TransformPoint(new Vector3(0, 0.5f, 0));
        Assert.True(Vector3.Distance(anchor, new Vector3(0, 0.5f, 0)) < 0.02f);
    }

    [Fact]
    public void Limited_twist_stops_at_the_limit()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = ConfigurableJointMotion.Limited;
        j.LowAngularXLimit = new SoftJointLimit(-30f);
        j.HighAngularXLimit = new SoftJointLimit(30f);
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        f.Steps(1);
        // After the drop in spin from turning about the anchor, about 1.3 rad/s remains. That
        // would be some 74° in a second, so an angle near 30° shows the limit at work.
        rb.AngularVelocity = new Vector3(5, 0, 0);
        f.Seconds(1);
        float angle = Rotations.Angle(Quaternion.Identity, rb.Transform.Rotation);
        Assert.InRange(angle, 25f, 35f);
    }

    [Fact]
    public void Swing_limits_hold_a_free_twist_ball_joint_in_a_cone()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f, gravity: true);
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        // Twist is the turn about Axis. With Axis along the hanging box, the Y and Z limits bound
        // its tilt while it may still spin about its own length.
        j.Axis = Vector3.UnitY; // swing measured from the hanging direction
        j.SecondaryAxis = Vector3.UnitX;
        j.AngularXMotion = ConfigurableJointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Limited;
        j.AngularYLimit = new SoftJointLimit(20f);
        j.AngularZLimit = new SoftJointLimit(20f);
        f.Steps(1);
        rb.AngularVelocity = new Vector3(0, 0, 6);
        float maxTilt = 0;
        for (int i = 0; i < 100; i++)
        {
            f.Steps(1);
            var up = Vector3.Transform(Vector3.UnitY, rb.Transform.Rotation);
            // Comparing up vectors leaves out any twist about the box's length, so only the swing
            // is measured.
            maxTilt = MathF.Max(maxTilt, Rotations.Angle(Vector3.UnitY, up));
        }
        // The lower bound proves that the box swung at all; the upper one allows 6° past the 20°
        // limit.
        Assert.InRange(maxTilt, 10f, 26f);
    }

    [Fact]
    public void Slerp_drive_turns_the_body_to_its_target_rotation()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
        j.RotationDriveMode = RotationDriveMode.Slerp;
        // With spring 1000 and damper 100 the drive is heavily damped and closes in with a time
        // constant of about 100 / 1000 = 0.1 s, so three seconds are ample.
        j.SlerpDrive = new JointDrive(1000f, 100f, 2000f);
        var target = Rotations.FromEuler(30f, 45f, 0f);
        j.TargetRotation = target;
        f.Seconds(3);
        // The target can be compared with the world rotation directly because the body started
        // unrotated and is joined to the world.
        Assert.True(Rotations.Angle(target, rb.Transform.Rotation) < 2f, $"off target by {Rotations.Angle(target, rb.Transform.Rotation)}°");
        // Going back to the start shows that a target changed during the run is picked up.
        j.TargetRotation = Quaternion.Identity;
        f.Seconds(3);
        Assert.True(Rotations.Angle(Quaternion.Identity, rb.Transform.Rotation) < 2f);
    }

    [Fact]
    public void Angular_x_drive_turns_about_the_joint_axis()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        Hinge(j);
        j.AngularXDrive = new JointDrive(500f, 50f);
        // The target turns about X, the one axis Hinge leaves free, by 0.5 rad or about 29°.
        j.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        f.Seconds(3);
        Assert.True(Rotations.Angle(j.TargetRotation, rb.Transform.Rotation) < 1.5f);
    }

    [Fact]
    public void Position_drive_follows_the_analytic_spring_damper()
    {
        // m = 1, k = 100, c = 20: critically damped with w = 10; x(t) = x0 (1 - (1 + w t) e^(-w t)).
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        j.XMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Free;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        j.YDrive = new JointDrive(100f, 20f);
        j.TargetPosition = new Vector3(0, 0.5f, 0);
        const float w = 10f;
        for (int i = 1; i <= 50; i++)
        {
            f.Steps(1);
            // The position is read after the step, so i starts at 1. At i = 5, t is 0.1 and the
            // expected height is 0.5 × (1 - 2/e), about 0.13.
            float t = i * 0.02f;
            float expected = 0.5f * (1f - (1f + w * t) * MathF.Exp(-w * t));
            Assert.True(MathF.Abs(rb.Transform.Position.Y - expected) < 0.05f, $"t={t}: {rb.Transform.Position.Y} vs {expected}");
        }
    }

    [Fact]
    public void Stiff_suspension_drive_stays_bounded_for_a_minute()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var chassis = f.Box("chassis", new Vector3(0, 1.5f, 0), new Vector3(1, 0.3f, 2), 150f);
        // The fork starts 0.7 m below the chassis centre, which is the middle of the range checked
        // at the end.
        var fork = f.Sphere("fork", new Vector3(0, 0.8f, 0.8f), 0.3f, 10f);
        var j = fork.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = chassis;
        j.XMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.YMotion = ConfigurableJointMotion.Limited;
        j.LinearLimit = new SoftJointLimit(0.01f);
        // The limit is itself a spring, and it acts on the same axis as the equally stiff drive
        // below. This pairing of stiff springs with a 10 kg fork is what could make the solver
        // diverge.
        j.LinearLimitSpring = new SoftJointLimitSpring(10000f, 500f);
        j.YDrive = new JointDrive(10000f, 500f, float.MaxValue);
        j.AngularXMotion = ConfigurableJointMotion.Free;
        j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        float maxSpeed = 0;
        for (int i = 0; i < 3000; i++)
        {
            f.Steps(1);
            // The first 101 steps, about two seconds, are left out so that the initial drop
            // doesn't count as restlessness.
            if (i > 100) maxSpeed = MathF.Max(maxSpeed, fork.Velocity.Length());
        }
        // Measured in the chassis's own space, so a tilted chassis doesn't alter the offset.
        var offset = chassis.Transform.InverseTransformPoint(fork.Transform.Position);
        Assert.True(float.IsFinite(offset.Y));
        Assert.InRange(offset.Y, -0.8f, -0.6f);
        Assert.True(maxSpeed < 0.5f, $"the suspension kept moving at up to {maxSpeed} m/s");
    }

    [Fact]
    public void Changing_the_connected_body_at_run_time_joins_the_new_one()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        // At 100 kg against the arm's 1 kg, a and b are hardly slowed by pulling it along.
        var a = f.Box("a", new Vector3(-2, 0, 0), mass: 100f);
        var b = f.Box("b", new Vector3(2, 0, 0), mass: 100f);
        var arm = f.Box("arm", new Vector3(0, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var j = arm.GameObject.AddComponent<ConfigurableJoint>();
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
        j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
        j.ConnectedBody = a;
        f.Steps(2);
        a.Velocity = new Vector3(0, 1, 0);
        f.Seconds(0.5f);
        Assert.True(arm.Transform.Position.Y > 0.2f, "arm should follow a");
        j.ConnectedBody = b;
        // A step lets the joint change over before the velocities are set.
        f.Steps(1);
        a.Velocity = Vector3.Zero;
        arm.Velocity = Vector3.Zero;
        // The new motion is along Z while the first was along Y, so movement in Z can come only
        // from b.
        b.Velocity = new Vector3(0, 0, 1);
        f.Seconds(0.5f);
        Assert.True(arm.Transform.Position.Z > 0.2f, "arm should now follow b");
    }

    [Fact]
    public void Setting_the_same_axis_every_step_does_not_disturb_the_joint()
    {
        using var f = new PhysicsFixture();
        var (rb, j) = Jointed(f);
        Hinge(j);
        f.Steps(1);
        rb.AngularVelocity = new Vector3(3, 0, 0);
        f.Steps(5);
        // Spinning about the anchor rather than the centre: the spin drops to conserve momentum, then holds.
        float settled = rb.AngularVelocity.X;
        // Assigning an equal axis must not count as a change: a joint rebuilt at every step could
        // take the current pose as its new start or lose its spin.
        for (int i = 0; i < 50; i++) { j.Axis = Vector3.UnitX; f.Steps(1); }
        // By the inertia ratio of about 0.26 for this box, 3 rad/s should settle near 0.77.
        Assert.True(settled > 0.5f);
        Assert.Equal(settled, rb.AngularVelocity.X, 2);
        Assert.False(j.Dirty);
    }

    [Fact]
    public void Moving_the_centre_of_mass_every_step_leaves_jointed_wheels_where_they_are()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var body = f.Box("body", Vector3.Zero, new Vector3(0.5f, 0.5f, 2f), 100f);
        var wheel = f.Sphere("wheel", new Vector3(0, -0.5f, 1f), 0.3f, 5f);
        var j = wheel.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = body;
        Hinge(j);
        f.Steps(2);
        for (int i = 0; i < 100; i++)
        {
            // Sweeps the centre of mass from 0 to 0.9 m along the body and then jumps it back, ten
            // times over. The joint must stay fixed to the body's shape, not to its centre of
            // mass.
            body.CenterOfMass = new Vector3(0, 0, (i % 10) * 0.1f);
            f.Steps(1);
        }
        // The pair may drift together through space, so the wheel is located relative to the body.
        var local = body.Transform.InverseTransformPoint(wheel.Transform.Position);
        Assert.True(Vector3.Distance(local, new Vector3(0, -0.5f, 1f)) < 0.01f, $"wheel drifted to {local}");
    }

    [Fact]
    public void Ragdoll_of_fifteen_bones_with_slerp_drives_settles()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var bones = Ragdoll.Build(new Vector3(0, 0.6f, 0), lying: true);
        f.Seconds(6);
        float maxSpeed = 0, maxSpin = 0;
        // Peaks over a further second catch jitter that a single reading at the end could miss.
        for (int i = 0; i < 50; i++)
        {
            f.Steps(1);
            foreach (var b in bones)
            {
                Assert.True(float.IsFinite(b.Transform.Position.Y));
                maxSpeed = MathF.Max(maxSpeed, b.Velocity.Length());
                maxSpin = MathF.Max(maxSpin, b.AngularVelocity.Length());
            }
        }
        Assert.Equal(15, bones.Count);
        Assert.True(maxSpeed < 0.2f, $"a bone still moves at {maxSpeed} m/s");
        Assert.True(maxSpin < 0.5f, $"a bone still spins at {maxSpin} rad/s");
        foreach (var b in bones) Assert.InRange(b.Transform.Position.Y, 0f, 0.4f);
    }
}
