using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Game.cameras.switching;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.Tests.support;
using Motoville.Net;

namespace Motoville.Game.Tests.Cameras;

/// <summary>What the chase camera follows, and the follow view, on the real bike in the real ride scene.</summary>
public class CameraTargetTests
{
    private static readonly Vector3 OpenStreet = new(3f, 0.35f, -110f);

    private static filmagens Chase(RideFixture ride) =>
        ride.Read(() => ride.Context.Objects.FindWithTag(Camera.MainCameraTag)!.GetComponent<filmagens>()!);

    // On the bike, thrown off, the ragdoll gone while still off the bike (another part of the game removed it), back on.
    [Fact]
    public void The_chase_camera_follows_the_bike_the_thrown_rider_and_the_bike_again()
    {
        using var ride = new RideFixture(jm: 0);
        var chase = Chase(ride);
        var crash = ride.Read(() => ride.Bike.GetComponent<mlkcaido>()!);
        var bikeRoot = ride.Read(() => ride.Bike.Transform.Root);
        var selector = ride.Read(() => ride.Bike.GetComponent<quantidadefps>());
        Assert.NotNull(selector);
        Assert.Same(crash, ride.Read(() => selector!.motoStatus));
        ride.Host.RunFrames(2);
        Assert.Same(bikeRoot, ride.Read(() => chase.target));

        ride.Do(() => crash.dislodged.Value = true);
        ride.Host.RunFrames(2);
        var focus = ride.Read(() => crash.instantiatedRagdoll!.GetComponentInChildren<RagdollCameraFocus>()!.Transform);
        Assert.Same(focus, ride.Read(() => chase.target));

        // Without its ragdoll the camera comes back to the bike instead of staying on a destroyed point.
        ride.Do(() => GameObject.Destroy(crash.instantiatedRagdoll!));
        ride.Host.RunFrames(2);
        Assert.Same(bikeRoot, ride.Read(() => chase.target));

        ride.Do(() => ride.Bike.GetComponentInChildren<aiaiacontrolador>()!.Respawn());
        ride.Host.RunFrames(2);
        Assert.False(ride.Read(() => crash.dislodged.Value));
        Assert.Same(bikeRoot, ride.Read(() => chase.target));
    }

    // The third view: behind and above the bike, level while the bike leans into a turn, and placed at once when
    // switched in again after a ride on another view.
    [Fact]
    public void The_follow_view_stays_behind_and_level_and_starts_where_it_belongs()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Place(OpenStreet, 0f);
        ride.Host.RunSeconds(1);
        var switcher = ride.Read(() => ride.Bike.GetComponentInChildren<mudancasfilmadora>()!);
        var follow = ride.Read(() => switcher.camera3!.GetComponent<KelvoCameraFollow>());
        Assert.NotNull(follow);
        Assert.Same(ride.Bike.Transform, ride.Read(() => follow!.target));
        ride.Do(() => { switcher.SwitchCamera(); switcher.SwitchCamera(); });
        ride.Host.Step();
        Assert.Equal(2, switcher.currentCameraIndex);
        Assert.Same(switcher.camera3, ride.Read(() => GraphicsWorld.Of(ride.Context).ScreenCamera));

        ride.Hold(2.5, KeyCode.W);
        ride.Key(KeyCode.W, true);
        ride.Key(KeyCode.A, true);
        for (int i = 0; i < 60; i++)
        {
            ride.Host.Step();
            if (i % 10 != 9) continue;
            ride.Do(() =>
            {
                var cam = follow!.Transform;
                var bike = ride.Bike.Transform;
                var back = bike.Position - cam.Position;
                Assert.True(Vector3.Dot(Vector3.Normalize(back with { Y = 0f }), Vector3.Normalize(bike.Forward with { Y = 0f })) > 0.5f,
                    $"the camera at {cam.Position} is not behind the bike at {bike.Position} heading {bike.Forward}");
                Assert.InRange(back.Length(), 4f, 14f);
                Assert.InRange(cam.Position.Y - bike.Position.Y, 1f, 4.5f);
                Assert.InRange(MathF.Abs(RideFixture.Signed(cam.EulerAngles.Z)), 0f, 0.5f);
            });
        }
        Assert.True(MathF.Abs(ride.Roll) > 3f, $"the bike leans into the turn (roll {ride.Roll})");
        ride.Key(KeyCode.A, false);

        // Round to the chase view and the eye view for a while, then back: no sweep in from where it was left.
        ride.Do(() => switcher.SwitchCamera());
        ride.Host.RunSeconds(2);
        ride.Do(() => { switcher.SwitchCamera(); switcher.SwitchCamera(); });
        ride.Host.Step();
        ride.Key(KeyCode.W, false);
        ride.Do(() =>
        {
            var wanted = follow!.WantedPosition(ride.Bike.Transform);
            Assert.True(Vector3.Distance(wanted, follow.Transform.Position) < 1f, $"camera at {follow.Transform.Position}, wanted {wanted}");
        });
    }
}

/// <summary>Another rider's crash in the same room never takes this machine's camera.</summary>
[Collection(RealTimeNetworkCollection.Name)]
public class RoomCameraTargetTests
{
    // The joining machine has the host's bike before its own, so "the first crash component in the scene" there is
    // the host's: the host's fall must still leave the joining player's camera on the joining player's bike.
    [Fact]
    public void Another_riders_fall_leaves_the_camera_on_this_riders_bike()
    {
        using var pair = new PeerPair();
        var viewer = pair.Viewer;
        pair.RunUntil(() => viewer.Read(() => fisicaandamoto.Owner) is not null, "the viewer's own bike");
        var ownRoot = viewer.Read(() => fisicaandamoto.Owner!.Transform.Root);
        var hostCopy = viewer.Copy(pair.BikeId)!.GameObject;
        pair.RunUntil(() => viewer.Read(() => hostCopy.GetComponent<quantidadefps>()) is null, "the host's copy loses its camera target choice");
        var chase = viewer.Read(() => viewer.Context.Objects.FindWithTag(Camera.MainCameraTag)!.GetComponent<filmagens>()!);
        pair.RunUntil(() => viewer.Read(() => chase.target) == ownRoot, "the viewer's camera on its own bike");

        var copyCrash = viewer.Read(() => hostCopy.GetComponent<mlkcaido>()!);
        pair.Owner.Do(() => pair.Owner.Bike.GetComponent<mlkcaido>()!.dislodged.Value = true);
        pair.RunUntil(() => viewer.Read(() => copyCrash.instantiatedRagdoll.Alive()) is not null, "the host's ragdoll on the viewer");
        pair.RunSeconds(0.3);
        Assert.Same(ownRoot, viewer.Read(() => chase.target));
    }
}
