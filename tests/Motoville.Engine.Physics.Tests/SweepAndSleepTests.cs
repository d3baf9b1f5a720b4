using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Physics.Tests;

/// <summary>Continuous bodies are swept only while fast; resting groups of bodies sleep and wake when disturbed.</summary>
public class SweepAndSleepTests
{
    private static GameObject Wall(float z, float thickness)
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0, 1, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6, 3, thickness);
        return wall;
    }

    // A small ball at 80 m/s travels 1.6 m per step, far more than the 5 cm wall: swept, it stops at the wall; the
    // same ball made discrete passes through (so the case does test the sweep). Resting, nothing is swept.
    [Theory]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    public void Fast_thin_ball_is_stopped_by_a_thin_wall_only_when_continuous(CollisionDetectionMode mode, bool stops)
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        Wall(10f, 0.05f);
        var ball = f.Sphere("ball", new Vector3(0, 1, 0), radius: 0.1f);
        ball.CollisionDetectionMode = mode;
        f.Steps(1);
        ball.Velocity = new Vector3(0, 0, 80f);
        f.Seconds(0.5f);
        if (stops) Assert.True(ball.Transform.Position.Z < 10f, $"went through the wall to z {ball.Transform.Position.Z}");
        else Assert.True(ball.Transform.Position.Z > 10f, $"the discrete ball stopped at z {ball.Transform.Position.Z}");
    }

    // Launched by an impulse in the very step it hits, the ball is swept in that step already.
    [Fact]
    public void A_ball_launched_by_an_impulse_is_swept_in_its_first_fast_step()
    {
        using var f = new PhysicsFixture();
        f.World.Gravity = Vector3.Zero;
        Wall(1.5f, 0.05f);
        var ball = f.Sphere("ball", new Vector3(0, 1, 0), radius: 0.1f);
        ball.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        f.Steps(1);
        ball.AddForce(new Vector3(0, 0, 100f), ForceMode.VelocityChange);
        f.Steps(3);
        Assert.True(ball.Transform.Position.Z < 1.5f, $"went through the wall to z {ball.Transform.Position.Z}");
    }

    [Fact]
    public void A_slow_or_resting_continuous_body_is_not_swept()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        box.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        var report = new PhysicsReport(f.World);
        f.Seconds(0.5f);
        Assert.Equal(0, report.swept);
        box.Velocity = new Vector3(2f, 0f, 0f);  // 4 cm a step against a 1 m box
        f.Steps(1);
        Assert.Equal(0, report.swept);
        box.Velocity = new Vector3(60f, 0f, 0f); // 1.2 m a step
        f.Steps(1);
        Assert.Equal(1, report.swept);
    }

    // A lying ragdoll whose drives follow a pose that trembles by a fraction of a degree still goes to sleep (its
    // bones rest under their threshold); a real change of the pose wakes it.
    [Fact]
    public void A_lying_ragdoll_with_trembling_drive_targets_sleeps_and_a_new_pose_wakes_it()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var bones = Ragdoll.Build(new Vector3(0, 0.3f, 0), lying: true);
        foreach (var b in bones) b.SleepThreshold = 1f;
        var joints = bones.Select(b => b.GetComponent<ConfigurableJoint>()).Where(j => j is not null).ToList();
        int step = 0;
        bool Asleep() => bones.All(b => b.IsSleeping);
        bool slept = false;
        for (; step < 300 && !slept; step++)
        {
            foreach (var j in joints) j!.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.004f * MathF.Sin(step));
            f.Steps(1);
            slept = Asleep();
        }
        Assert.True(slept, "the trembling ragdoll never slept");
        foreach (var j in joints) j!.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f);
        f.Steps(2);
        Assert.False(bones.Any(b => b.IsSleeping), "a new pose left the ragdoll asleep");
    }

    // A body held by a joint to a kinematic body that stands still sleeps with it; moving the kinematic body wakes
    // it; removing what a sleeping body rests on wakes it and it falls.
    [Fact]
    public void Bodies_held_by_a_still_kinematic_body_sleep_and_wake_when_it_moves()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var anchorGo = new GameObject("anchor");
        anchorGo.Transform.Position = new Vector3(0, 1, 0);
        var anchor = anchorGo.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        anchor.UseGravity = false;
        var box = f.Box("box", new Vector3(0, 0.5f, 0));
        var j = box.GameObject.AddComponent<ConfigurableJoint>();
        j.ConnectedBody = anchor;
        j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Free;
        j.AngularXMotion = j.AngularYMotion = ConfigurableJointMotion.Free;
        j.AngularZMotion = ConfigurableJointMotion.Locked;
        f.Seconds(3f);
        Assert.True(box.IsSleeping, "the held box never slept");
        anchorGo.Transform.Position = new Vector3(0, 1, 0.5f);
        f.Steps(2);
        Assert.False(box.IsSleeping);

        var shelf = new GameObject("shelf");
        shelf.Transform.Position = new Vector3(5, 2, 0);
        shelf.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        var crate = f.Box("crate", new Vector3(5, 2.6f, 0));
        f.Seconds(3f);
        Assert.True(crate.IsSleeping, "the crate on the shelf never slept");
        shelf.GetComponent<BoxCollider>()!.Enabled = false;
        f.Seconds(1f);
        Assert.True(crate.Transform.Position.Y < 1f, $"the crate stayed up at {crate.Transform.Position.Y}");
    }
}
