/*
 * Checks how a Rigidbody answers to forces, torques, drag, teleports, friction, constraints and
 * kinematic moves by stepping a real physics world and reading back position, rotation and
 * velocity. Each test builds and disposes its own PhysicsFixture, so no state passes from one to
 * the next. Expected values assume a fixed step of 0.02 s, except where the drag test sets its
 * own. Tests that need exact velocities switch gravity off, and several also zero the drag,
 * because either would shift the compared numbers.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

public class RigidbodyTests
{
    [Fact]
    public void Box_dropped_on_the_ground_comes_to_rest_on_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0, 3, 0));
        f.Seconds(3);
        // A 1 m box resting on a surface at y = 0 has its centre at 0.5; the range allows 3 cm of
        // sinking or hovering.
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.53f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(Rotations(box) < 2f, "the box should land flat");
    }

    /// <summary>
    /// Angle in degrees between the body's rotation and the unrotated pose. A turn about any axis
    /// counts, so a box that landed flat but spun about Y would also show up here.
    /// </summary>
    private static float Rotations(Rigidbody rb) => Motoville.Engine.Maths.Rotations.Angle(Quaternion.Identity, rb.Transform.Rotation);

    /// <summary>
    /// The push is always 10 along X; the rows differ in whether step time and mass enter. Force
    /// uses both: 10 * 0.02 / 4 = 0.05 for 4 kg. Acceleration uses time only, 0.2 for either mass.
    /// Impulse uses mass only, 10 / 4 = 2.5. VelocityChange uses neither and adds the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 1f, 10f * 0.02f)]
    [InlineData(ForceMode.Force, 4f, 10f * 0.02f / 4f)]
    [InlineData(ForceMode.Acceleration, 1f, 10f * 0.02f)]
    [InlineData(ForceMode.Acceleration, 4f, 10f * 0.02f)]
    [InlineData(ForceMode.Impulse, 1f, 10f)]
    [InlineData(ForceMode.Impulse, 4f, 2.5f)]
    [InlineData(ForceMode.VelocityChange, 1f, 10f)]
    [InlineData(ForceMode.VelocityChange, 4f, 10f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float mass, float expected)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var rb = f.Box("b", Vector3.Zero, mass: mass);
        // Drag would wear the velocity down over the three extra steps and hide whether the force
        // was applied only once.
        rb.Drag = 0;
        f.Steps(1);
        rb.AddForce(new Vector3(10, 0, 0), mode);
        f.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 3);
        f.Steps(3);
        Assert.Equal(expected, rb.Velocity.X, 3); // applied once, not every step
    }

    [Theory]
    [InlineData(ForceMode.Acceleration)]
    [InlineData(ForceMode.VelocityChange)]
    public void Mass_independent_torques_spin_light_and_heavy_bodies_alike(ForceMode mode)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var light = f.Box("l", new Vector3(-5, 0, 0), mass: 1f);
        var heavy = f.Box("h", new Vector3(5, 0, 0), mass: 20f);
        light.AngularDrag = heavy.AngularDrag = 0;
        f.Steps(1);
        light.AddTorque(new Vector3(0, 2, 0), mode);
        heavy.AddTorque(new Vector3(0, 2, 0), mode);
        f.Steps(1);
        Assert.Equal(light.AngularVelocity.Y, heavy.AngularVelocity.Y, 3);
        // Guards against both bodies agreeing at zero. Acceleration gives 2 * 0.02 = 0.04 rad/s
        // and VelocityChange gives 2, so 0.03 lies just below the smaller result.
        Assert.True(light.AngularVelocity.Y > 0.03f);
    }

    [Fact]
    public void Force_at_an_off_centre_point_also_turns_the_body()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var rb = f.Box("b", Vector3.Zero);
        f.Steps(1);
        // The lever arm (1, 0, 0) crossed with the push (0, 0, 1) gives a torque of (0, -1, 0),
        // hence the negative Y spin expected below. The linear part is the same as for a push
        // through the centre: 1 divided by 1 kg is 1 m/s along Z.
        rb.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(1, 0, 0), ForceMode.Impulse);
        f.Steps(1);
        Assert.Equal(1f, rb.Velocity.Z, 3);
        Assert.True(rb.AngularVelocity.Y < -0.5f, $"expected a turn about -Y, got {rb.AngularVelocity}");
    }

    [Fact]
    public void Angular_velocity_is_capped_unless_the_cap_is_lifted()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var capped = f.Box("c", new Vector3(-5, 0, 0));
        var free = f.Box("f", new Vector3(5, 0, 0));
        free.MaxAngularVelocity = float.PositiveInfinity;
        capped.AngularDrag = free.AngularDrag = 0;
        f.Steps(1);
        capped.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        free.AddTorque(new Vector3(0, 50, 0), ForceMode.VelocityChange);
        f.Steps(2);
        // Both bodies were asked for 50 rad/s. The one left at its default limit is held to 7,
        // while the infinite limit lets the full 50 through.
        Assert.Equal(7f, capped.AngularVelocity.Length(), 2);
        Assert.Equal(50f, free.AngularVelocity.Length(), 1);
    }

    [Fact]
    public void Drag_per_second_does_not_depend_on_the_step_length()
    {
        // Simulates one second at the given step length and returns the X velocity that is left
        // from 10 m/s. Clock step and host frame time are set to the same value, so a frame covers
        // one physics step in both runs.
        float Run(float fixedStep)
        {
            using var f = new PhysicsFixture();
            f.Context.Clock.FixedDeltaTime = fixedStep;
            f.Host.FrameTime = fixedStep;
            f.World.Gravity = Vector3.Zero;
            var rb = f.Box("b", Vector3.Zero);
            rb.Drag = 1f;
            rb.Velocity = new Vector3(10, 0, 0);
            f.Host.RunSeconds(1.0);
            return rb.Velocity.X;
        }
        float coarse = Run(0.02f), fine = Run(0.005f);
        // Smooth decay at a drag of 1 per second leaves 10 / e, about 3.68 m/s, which sits inside
        // this range. Taking the drag per step instead would leave the 50-step and 200-step runs
        // far apart.
        Assert.InRange(coarse, 3f, 4.5f);
        // The third argument is a float, so it is an absolute tolerance in m/s and not a number of
        // decimal places.
        Assert.Equal(coarse, fine, 0.35f);
    }

    [Fact]
    public void Teleporting_a_moving_body_keeps_its_velocity()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var rb = f.Box("b", Vector3.Zero);
        rb.Velocity = new Vector3(3, 0, 0);
        f.Steps(10);
        rb.Transform.Position = new Vector3(100, 5, 0);
        f.Steps(1);
        // The written position is the start of the next step, not its result: the body still moves
        // 3 * 0.02 = 0.06 m from x = 100.
        Assert.Equal(100f + 3f * 0.02f, rb.Transform.Position.X, 3);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
        Assert.Equal(3f, rb.Velocity.X, 3);
    }

    [Fact]
    public void Moving_a_parent_teleports_child_bodies_while_they_otherwise_simulate_in_world_space()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var bike = f.Box("bike", Vector3.Zero);
        var wheel = f.Sphere("wheel", new Vector3(0, 0, 2));
        wheel.Transform.SetParent(bike.Transform);
        wheel.Velocity = new Vector3(0, 1, 0);
        f.Steps(50);
        // Fifty steps of 0.02 s at 1 m/s make one metre. The parent must stay at zero, since the
        // child's motion is not passed up to it.
        Assert.Equal(1f, wheel.Transform.Position.Y, 2); // the child moved on its own
        Assert.Equal(0f, bike.Transform.Position.Y, 3);
        bike.Transform.Position = new Vector3(10, 0, 0);
        f.Steps(1);
        // The parent's jump carries the child to x = 10, and the next check shows that the child's
        // own velocity survives it.
        Assert.Equal(10f, wheel.Transform.Position.X, 2);
        Assert.Equal(1f, wheel.Velocity.Y, 3);
    }

    [Fact]
    public void Friction_decides_whether_a_box_slides_down_a_slope()
    {
        // Returns how far a box travels in two seconds on a 20 degree slope with the given
        // friction. It holds still when friction exceeds tan 20°, about 0.36, so 0.05 must slide
        // and 0.8 must grip.
        float Slide(float friction)
        {
            using var f = new PhysicsFixture();
            var slope = new GameObject("slope");
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 20f * MathF.PI / 180f);
            var col = slope.AddComponent<BoxCollider>();
            col.Size = new Vector3(40, 1, 10);
            col.Material.StaticFriction = friction;
            col.Material.DynamicFriction = friction;
            var up = Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation);
            // Half the slope's thickness plus half the box is 1 m along the slope's normal; the
            // extra 0.01 starts the box just clear of the surface instead of overlapping it.
            var box = f.Box("box", up * 1.01f);
            box.Transform.Rotation = slope.Transform.Rotation;
            // Both surfaces get the same value, so an average, minimum or maximum of the two is
            // still that value.
            box.GetComponent<BoxCollider>()!.Material.StaticFriction = friction;
            box.GetComponent<BoxCollider>()!.Material.DynamicFriction = friction;
            var start = box.Transform.Position;
            f.Seconds(2);
            return Vector3.Distance(start, box.Transform.Position);
        }
        float slippery = Slide(0.05f);
        float grippy = Slide(0.8f);
        // At 9.81 m/s² the slippery box gains about 9.81 * (sin 20° - 0.05 * cos 20°) = 2.9 m/s²,
        // or some 5.8 m in two seconds.
        Assert.True(slippery > 3f, $"slippery box moved only {slippery}");
        Assert.True(grippy < 0.1f, $"grippy box moved {grippy}");
    }

    [Fact]
    public void Shifting_the_centre_of_mass_past_the_edge_tips_the_box()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var centred = f.Box("centred", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 1));
        var shifted = f.Box("shifted", new Vector3(3, 0.5f, 0), new Vector3(1, 1, 1));
        f.Seconds(0.5f);
        // The box reaches 0.5 m from its centre to its edge. An offset of 0.8 puts the mass beyond
        // that support, so it must tip, while 0.3 stays above the footprint and must not.
        shifted.CenterOfMass = new Vector3(0.8f, -0.3f, 0);
        centred.CenterOfMass = new Vector3(0.3f, -0.3f, 0);
        Assert.Equal(new Vector3(0.8f, -0.3f, 0), shifted.CenterOfMass);
        f.Seconds(3);
        float tiltShifted = Motoville.Engine.Maths.Rotations.Angle(Quaternion.Identity, shifted.Transform.Rotation);
        float tiltCentred = Motoville.Engine.Maths.Rotations.Angle(Quaternion.Identity, centred.Transform.Rotation);
        Assert.True(tiltShifted > 60f, $"box with the mass past its edge tilted only {tiltShifted}°");
        Assert.True(tiltCentred < 2f, $"box with the mass inside its footprint tilted {tiltCentred}°");
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box("b", new Vector3(0, 5, 0));
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        // The push has a free X part and a frozen Y part, so one call shows that only the frozen
        // axis is held. Gravity stays on and pulls against the same frozen axis.
        rb.AddForce(new Vector3(5, 5, 0), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        f.Seconds(1);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
        // Five m/s for one second gives about 5 m; the lower bound leaves room for some loss.
        Assert.True(rb.Transform.Position.X > 4f);
        Assert.Equal(0f, Motoville.Engine.Maths.Rotations.Angle(Quaternion.Identity, rb.Transform.Rotation), 1);
    }

    [Fact]
    public void Kinematic_body_stays_put_under_gravity_and_moves_to_its_target()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box("k", new Vector3(0, 2, 0));
        rb.IsKinematic = true;
        f.Seconds(1);
        Assert.Equal(2f, rb.Transform.Position.Y, 4);
        rb.MovePosition(new Vector3(1, 2, 0));
        f.Steps(1);
        Assert.Equal(1f, rb.Transform.Position.X, 3);
        // Covering 1 m in one step amounts to 50 m/s. These steps show that the body does not
        // carry on with that speed once it has reached the target.
        f.Steps(2);
        Assert.Equal(1f, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void Point_velocity_adds_the_spin()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        var rb = f.Box("b", Vector3.Zero);
        rb.AngularDrag = 0;
        rb.AngularVelocity = new Vector3(0, 1, 0);
        f.Steps(1);
        var p = rb.WorldCenterOfMass + new Vector3(1, 0, 0);
        // Spin crossed with the offset, (0, 1, 0) x (1, 0, 0), gives (0, 0, -1), and the body has
        // no linear velocity to add.
        Assert.Equal(-1f, rb.GetPointVelocity(p).Z, 2);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_clear_error()
    {
        using var f = new PhysicsFixture();
        var rb = f.Box("b", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1);
        // NaN makes every ordered comparison false, so a plain range check would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.CenterOfMass = new Vector3(float.NaN, 0, 0));
        // A refused value must leave the old one in place, here the default mass of 1.
        Assert.Equal(1f, rb.Mass);
    }
}
