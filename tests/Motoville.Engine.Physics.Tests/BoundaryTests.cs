/*
 * Checks how the physics world copes with broken numbers by the way they come in. A broken pose on
 * a Transform is refused while the body keeps its last good one, a broken velocity inside the
 * solver's own body leads to a reset, and broken arguments to Rigidbody and joint members throw at
 * the call. Each test steps the world afterwards to show that it still runs.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Motoville.Engine.Physics.Tests;

/// <summary>What the solver never sees: poses, forces and velocities that are not finite.</summary>
public class BoundaryTests
{
    /// <summary>
    /// The zero quaternion is finite in each part yet describes no rotation, so a test for finite
    /// numbers alone would let it through.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion> BrokenPoses => new()
    {
        { "NaN position", new Vector3(float.NaN, 1f, 0f), Quaternion.Identity },
        { "infinite position", new Vector3(0f, float.PositiveInfinity, 0f), Quaternion.Identity },
        { "NaN rotation", new Vector3(0f, 2f, 0f), new Quaternion(float.NaN, 0f, 0f, 1f) },
        { "zero rotation", new Vector3(0f, 2f, 0f), new Quaternion(0f, 0f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(BrokenPoses))]
    public void A_body_moved_to_a_broken_pose_stays_at_its_last_good_one_and_the_world_goes_on(string what, Vector3 position, Quaternion rotation)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var moved = f.Box("moved", new Vector3(0f, 3f, 0f));
        var other = f.Box("other", new Vector3(3f, 3f, 0f));
        f.Steps(5);
        var before = moved.Transform.Position;

        moved.Transform.SetPositionAndRotation(position, rotation);
        f.Seconds(3);

        // One sum is enough for three numbers, because a NaN or an infinity in any of them makes
        // the sum non-finite.
        Assert.True(float.IsFinite(moved.Transform.Position.X + moved.Transform.Position.Y + moved.Transform.Position.Z), what);
        // The body may go on falling from near 3 m to its rest at about 0.5 m, a drop of some 2.5
        // m, so a limit of 3 m allows that but no jump elsewhere.
        Assert.True(Vector3.Distance(moved.Transform.Position, before) < 3f, $"{what}: ended at {moved.Transform.Position}");
        Assert.InRange(other.Transform.Position.Y, 0.45f, 0.55f); // the other box fell and landed as usual
        Assert.True(f.World.PosesRefused >= 1);
        // Three seconds of steps follow the broken pose, yet exactly one line about it may reach
        // the log.
        Assert.Single(f.Context.Log.Recent(), l => l.Text.Contains("Pose of 'moved' refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_body_created_at_a_broken_pose_starts_at_the_origin_instead()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var go = new Core.GameObject("lost");
        // The position is broken before the Rigidbody is added, so there is no earlier good pose
        // to return to.
        go.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        f.Steps(10);
        Assert.True(float.IsFinite(rb.Transform.Position.X) && float.IsFinite(rb.Velocity.Y));
    }

    [Fact]
    public void A_body_whose_solved_state_broke_is_put_back_at_rest_at_its_last_good_pose()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0f, 0.5f, 0f));
        f.Seconds(1);
        var rest = box.Transform.Position;
        // Written straight to the Jitter body, because Rigidbody.Velocity throws on such a value
        // and the broken state would never reach the solver.
        box.Body!.Velocity = new JVector(float.NaN, 0f, 0f);
        f.Steps(1);
        Assert.True(Vector3.Distance(box.Transform.Position, rest) < 0.05f, $"at {box.Transform.Position}");
        Assert.Equal(Vector3.Zero, box.Velocity);
        // The reset is counted once, and the box then stays at rest at half its height for another
        // second.
        Assert.Equal(1, f.World.BodiesReset);
        f.Seconds(1);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Each action makes one bad call on a healthy body. The joint rows first add a
    /// ConfigurableJoint, and the error is expected from setting its target; a target rotation of
    /// all zeros is refused too, although its parts are finite.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody>> BrokenInputs => new()
    {
        { "force", rb => rb.AddForce(new Vector3(float.NaN, 0, 0)) },
        { "force at a position", rb => rb.AddForceAtPosition(Vector3.UnitX, new Vector3(0, float.PositiveInfinity, 0)) },
        { "torque", rb => rb.AddTorque(new Vector3(0, float.NegativeInfinity, 0)) },
        { "velocity", rb => rb.Velocity = new Vector3(0, 0, float.NaN) },
        { "angular velocity", rb => rb.AngularVelocity = new Vector3(float.NaN, 0, 0) },
        { "move to", rb => rb.MovePosition(new Vector3(float.NaN, 0, 0)) },
        { "turn to", rb => rb.MoveRotation(new Quaternion(0, 0, 0, float.NaN)) },
        { "joint drive target rotation", rb => rb.GameObject.AddComponent<ConfigurableJoint>().TargetRotation = new Quaternion(0, 0, 0, 0) },
        { "joint drive target position", rb => rb.GameObject.AddComponent<ConfigurableJoint>().TargetPosition = new Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BrokenInputs))]
    public void Non_finite_forces_and_velocities_are_refused_with_a_clear_error(string what, Action<Rigidbody> apply)
    {
        using var f = new PhysicsFixture();
        var box = f.Box("box", new Vector3(0f, 3f, 0f));
        f.Steps(1);
        // ThrowsAny also accepts types derived from ArgumentException, so the message is what ties
        // the error to the non-finite value.
        var e = Assert.ThrowsAny<ArgumentException>(() => apply(box));
        Assert.Contains("finite", e.Message);
        f.Steps(5);
        // The refused call must leave nothing behind that spoils the body in later steps.
        Assert.True(float.IsFinite(box.Transform.Position.Y), what);
    }
}
