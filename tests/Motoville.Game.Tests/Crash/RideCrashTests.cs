/*
 * Plays crashes through on a full ride: the bike is tipped or held too steep, the rider becomes a
 * ragdoll, the camera follows, and a respawn undoes it all. RideAndTipOver brings a ride to the
 * moment of the throw, and RunUntil then waits for the ragdoll, which can appear slightly later
 * than the dislodged flag. State is read and changed through ride.Do and ride.Read, and time
 * passes only through the host, the key tap and RunUntil. Limits in seconds correspond to 60 steps
 * each.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.cameras;
using Motoville.Game.content.ragdoll;
using Motoville.Game.crash;

namespace Motoville.Game.Tests.Crash;

public class RideCrashTests
{
    private static GameObject Button(CoreLoopRide ride) =>
        ride.Read(() => ride.Context.Objects.Find(RespawnContent.CanvasName)!.GetComponent<RespawnButtonPresenter>()!.respawnBtn!);

    /// <summary>
    /// The chase view is the filmagens component on the object tagged as main camera.
    /// </summary>
    private static filmagens Chase(CoreLoopRide ride) => ride.Read(() => ride.Context.Objects.FindWithTag(Camera.MainCameraTag)!.GetComponent<filmagens>()!);

    /// <summary>Rides off, then tips the bike past the angle limit the way a wheelie held too far does.</summary>
    private static Vector3 RideAndTipOver(CoreLoopRide ride)
    {
        // Half a second for the bike to settle on its wheels before the throttle opens.
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        // The wheelie control held, as in a wheelie taken too far (without it the front is brought back down).
        ride.Key(KeyCode.Space, true);
        ride.Host.Step();
        Vector3 velocity = default;
        ride.Do(() =>
        {
            var e = Rotations.ToEuler(ride.Bike.Transform.Rotation);
            // Negative pitch lifts the nose, so -88 is almost upright. The heading is kept and the
            // roll is set to zero, so only the pitch can trigger the throw.
            ride.Bike.Transform.Rotation = Rotations.FromEuler(-88f, e.Y, 0f);
            // Read before the step that can throw the rider, so callers can compare the ragdoll
            // with the bike's speed before the crash changes it.
            velocity = ride.Bike.rb!.Velocity;
        });
        ride.Host.Step();
        return velocity;
    }

    [Fact]
    public void Tipping_past_the_limit_throws_the_rider_into_a_ragdoll_the_camera_follows()
    {
        using var ride = new CoreLoopRide();
        var velocity = RideAndTipOver(ride);
        Assert.True(ride.RunUntil(() => ride.Crash.instantiatedRagdoll.Alive() is not null, 0.2));
        ride.Host.Step();
        ride.Do(() =>
        {
            Assert.True(ride.Crash.dislodged.Value);
            Assert.False(ride.Bike.Enabled);
            Assert.True(ride.Crash.inactiveColliders!.ActiveSelf);
            Assert.False(ride.Bike.motoGeometry.rPhysicsWheel!.GetComponent<SphereCollider>()!.Enabled);
            var ragdoll = ride.Crash.instantiatedRagdoll!;
            // The template's first child is its focus point, and the chase view has to aim at that
            // instead of the bike.
            Assert.Same(ragdoll.Transform.GetChild(0), Chase(ride).target);
            // The chase view follows the ragdoll itself; the ragdoll's own camera stays off so it cannot take the screen.
            Assert.False(ragdoll.GetComponent<CameraHolder>()!.camera!.ActiveSelf);
            Assert.Same(Chase(ride).GetComponent<Camera>(), ride.Context.GetSystem<GraphicsWorld>()!.ScreenCamera);
            Assert.False(ride.Rider.characterGeometry!.ActiveSelf);
            Assert.False(ride.Sound.acelerando!.IsPlaying || ride.Sound.parado!.IsPlaying || ride.Sound.reduzindo!.IsPlaying || ride.Sound.corte!.IsPlaying);
            // The first joint's connected body is the hips, which stand for the motion of the
            // whole ragdoll.
            var hips = ragdoll.GetComponent<foiprochao2>()!.confJoints[0].ConnectedBody!;
            // Thrown on with the bike's run (the tipped bike's own bounce aside).
            var flat = new Vector2(hips.Velocity.X - velocity.X, hips.Velocity.Z - velocity.Z);
            // Vertical speed is left out of the difference. The tolerance grows with the bike's
            // speed: at 10 it allows just under 0.3 × 10 + 0.5 = 3.5.
            Assert.True(flat.Length() < 0.3f * velocity.Length() + 0.5f, $"ragdoll {hips.Velocity} bike {velocity}");
            Assert.Equal(true, ride.Context.ReportState["dislodged"]);
            Assert.Equal(true, ride.Context.ReportState["ragdoll"]);
            Assert.Equal(false, ride.Context.ReportState["engineAccelerating"]);
        });
        Assert.True(ride.Read(() => Button(ride).ActiveSelf));
    }

    // Crashing while looking through the rider's eyes: the view moves to the thrown rider's head and stays there,
    // level, for the whole fall; it is never under the ground, whatever the bike's pitch when it threw the rider.
    [Fact]
    public void A_crash_seen_through_the_riders_eyes_looks_from_the_ragdolls_head()
    {
        using var ride = new CoreLoopRide();
        // Switched while still riding, since the view in use at the moment of the crash decides
        // which camera takes over.
        ride.Do(() => ride.Bike.Transform.Find(mlkcaido.CameraCanvasName)!.GameObject.GetComponent<Game.cameras.switching.mudancasfilmadora>()!.SwitchCamera());
        RideAndTipOver(ride);
        Assert.True(ride.RunUntil(() => ride.Crash.instantiatedRagdoll.Alive() is not null, 0.2));
        var ragdoll = ride.Read(() => ride.Crash.instantiatedRagdoll!);
        var view = ride.Read(() => ragdoll.GetComponent<CameraHolder>()!.camera!);
        var head = ride.Read(() => ragdoll.GetComponentsInChildren<Transform>().First(t => t.GameObject.Name == Engine.Animation.HumanoidSkeleton.Head));
        // 90 steps are one and a half seconds of the fall, and the view is checked after each one,
        // not just at the end.
        for (int frame = 0; frame < 90; frame++)
        {
            ride.Host.Step();
            ride.Do(() =>
            {
                Assert.True(view.ActiveInHierarchy);
                // The opposite of the chase-view test: here the ragdoll's own camera must be
                // active and own the screen.
                Assert.Same(view.GetComponent<Camera>(), ride.Context.GetSystem<GraphicsWorld>()!.ScreenCamera);
                var at = view.Transform.Position;
                Assert.True(Vector3.Distance(at, head.Position) < 0.3f, $"view {at}, head {head.Position}");
                Assert.True(at.Y > head.Position.Y - 0.05f && at.Y > 0.05f, $"view {at} under the head {head.Position}");
                // The Y part of the forward vector is the sine of the view's tilt, so the range
                // runs from 30° down to about 3° up.
                Assert.InRange(view.Transform.Forward.Y, -0.5f, 0.05f);
            });
        }
    }

    [Fact]
    public void A_wheelie_held_beyond_76_degrees_throws_the_rider_off_within_10_seconds_but_not_within_4()
    {
        using var ride = new CoreLoopRide();
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        ride.Key(KeyCode.Space, true);
        // -1 means not thrown yet. If the rider stays on for all 600 steps it remains -1 and fails
        // the range check below.
        double thrownAt = -1;
        for (int frame = 0; frame < 600 && thrownAt < 0; frame++)
        {
            // Full throttle with the nose held at 80°, the height a long wheelie hangs at.
            ride.Do(() =>
            {
                var e = Rotations.ToEuler(ride.Bike.Transform.Rotation);
                // The pitch is forced again before each step because physics would move it. Once
                // the rider is off, the bike is left alone.
                if (!ride.Crash.dislodged.Value) ride.Bike.Transform.Rotation = Rotations.FromEuler(-80f, e.Y, 0f);
            });
            ride.Host.Step();
            // Turns steps into seconds: a throw on frame 300 counts as 5.0.
            if (ride.Dislodged) thrownAt = frame / 60.0;
        }
        Assert.InRange(thrownAt, 4.0, 10.0);
        // The flag can be set a few steps before the ragdoll exists, so up to 0.1 s, or six steps,
        // is allowed for it to appear.
        Assert.True(ride.Read(() => ride.Crash.instantiatedRagdoll.Alive() is not null) || ride.RunUntil(() => ride.Crash.instantiatedRagdoll.Alive() is not null, 0.1));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_or_the_button_puts_the_rider_back_and_the_crash_rule_sleeps_for_5_seconds(bool button)
    {
        using var ride = new CoreLoopRide();
        RideAndTipOver(ride);
        // Both keys are released so that the restored bike does not ride straight into another
        // wheelie.
        ride.Key(KeyCode.W, false);
        ride.Key(KeyCode.Space, false);
        Assert.True(ride.RunUntil(() => ride.Crash.instantiatedRagdoll.Alive() is not null, 0.2));
        ride.Host.RunSeconds(1);
        // Both ways of respawning must lead to the same state, so every check below is shared.
        if (button) ride.Do(() => ride.Context.Objects.Find(RespawnContent.CanvasName)!.GetComponent<RespawnButtonPresenter>()!.Press());
        else ride.Tap(KeyCode.R);
        ride.Host.Step();
        ride.Do(() =>
        {
            Assert.False(ride.Crash.dislodged.Value);
            Assert.Null(ride.Crash.instantiatedRagdoll.Alive());
            Assert.True(ride.Bike.Enabled);
            Assert.False(ride.Crash.inactiveColliders!.ActiveSelf);
            Assert.True(ride.Rider.characterGeometry!.ActiveSelf);
            Assert.Same(ride.Bike.Transform, Chase(ride).target);
            Assert.Equal(1, ride.Context.ReportState["respawnCount"]);
            Assert.Equal(1, ride.Context.ReportState["respawnAdCounter"]);
            Assert.False(Button(ride).ActiveSelf);
        });
        // The search covers inactive objects, so a ragdoll that was only switched off would fail
        // here.
        Assert.Empty(ride.Read(() => ride.Context.Objects.FindObjectsOfType<foiprochao2>(true)));

        // Tipped over again at once: nothing happens until the 5 seconds are up.
        ride.Do(() => ride.Bike.Transform.Rotation = Rotations.FromEuler(-88f, 0f, 0f));
        ride.Host.RunSeconds(0.5);
        Assert.False(ride.Dislodged);
        // safeTime counts down from 5, so after the half second just run about 4.5 should be left.
        // The range allows for the few extra steps since the respawn.
        Assert.InRange(ride.Read(() => ride.Crash.safeTime), 4f, 4.6f);
    }
}
