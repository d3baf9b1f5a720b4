/*
 * Takes the crash component of a HandBuiltBike through whole crashes: setting dislodged starts
 * one, and Rider.Respawn or the R key ends it. Each test changes state inside bike.Do, which
 * enters the engine context, then steps the host so the components can react before anything is
 * asserted. Some tests build the bike without its fallen colliders or its front wheel sphere to
 * reach the other paths.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Logging;
using Motoville.Engine.Physics;
using Motoville.Game.crash;

namespace Motoville.Game.Tests.Crash;

public class CrashFlowTests
{
    [Fact]
    public void Crash_swaps_in_the_fallen_colliders_and_a_ragdoll_and_recovery_undoes_it()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        bike.Do(() =>
        {
            Assert.False(bike.Controller.Enabled);
            Assert.False(bike.Front.GetComponent<SphereCollider>()!.Enabled);
            Assert.False(bike.Rear.GetComponent<SphereCollider>()!.Enabled);
            Assert.True(bike.Fallen!.ActiveSelf);
            // The centre of mass moves to the box centre, (0, 0.36, -0.02) on this bike. Recovery
            // has to bring back the controller's own offset, (0, 0.1, 0.05), which is checked
            // further down.
            Assert.Equal(bike.Box.Center, bike.Body.CenterOfMass);
            Assert.NotNull(bike.Crash.instantiatedRagdoll.Alive());
            Assert.False(bike.Geometry.ActiveSelf);
            Assert.False(bike.RiderObject.GetComponent<CapsuleCollider>()!.Enabled);
        });

        bike.Do(() => bike.Rider.Respawn());
        bike.Host.Step();
        bike.Host.Step();
        bike.Do(() =>
        {
            Assert.True(bike.Controller.Enabled);
            Assert.True(bike.Front.GetComponent<SphereCollider>()!.Enabled);
            Assert.False(bike.Fallen!.ActiveSelf);
            Assert.Equal(bike.Controller.centerOfMassOffset, bike.Body.CenterOfMass);
            Assert.Null(bike.Crash.instantiatedRagdoll.Alive());
            Assert.Equal(0f, bike.Crash.lastSpeed);
            // A range rather than exactly 5, because safe time is counted down by frame time and
            // the host has stepped since the respawn.
            Assert.InRange(bike.Crash.safeTime, 4.9f, 5f);
            Assert.True(bike.Geometry.ActiveSelf);
            Assert.True(bike.RiderObject.GetComponent<CapsuleCollider>()!.Enabled);
        });
        Assert.Empty(bike.Read(() => bike.Context.Objects.FindObjectsOfType<foiprochao2>()));
    }

    [Fact]
    public void Without_fallen_colliders_the_controller_stops_a_quarter_second_later()
    {
        using var bike = new HandBuiltBike(fallenColliders: false);
        bike.Do(() => bike.Crash.dislodged.Value = true);
        // The two checks fall at 0.15 s and 0.15 + 0.2 = 0.35 s, on either side of the 0.25 s
        // delay, so neither depends on the exact frame of the switch-off.
        bike.Host.RunSeconds(0.15);
        Assert.True(bike.Read(() => bike.Controller.Enabled));
        Assert.True(bike.Read(() => bike.Front.GetComponent<SphereCollider>()!.Enabled));
        bike.Host.RunSeconds(0.2);
        Assert.False(bike.Read(() => bike.Controller.Enabled));
    }

    [Fact]
    public void A_missing_wheel_collider_is_logged_and_the_crash_goes_on()
    {
        using var bike = new HandBuiltBike(frontSphere: false);
        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        bike.Do(() =>
        {
            Assert.True(bike.Context.Log.Contains("front physics wheel", LogLevel.Error));
            // These parts are handled besides the front wheel, so they show that the missing
            // sphere did not cut the crash short.
            Assert.False(bike.Rear.GetComponent<SphereCollider>()!.Enabled);
            Assert.False(bike.Controller.Enabled);
            Assert.NotNull(bike.Crash.instantiatedRagdoll.Alive());
        });
    }

    [Fact]
    public void The_ragdoll_goes_with_the_bike()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        bike.Do(() => GameObject.Destroy(bike.Root));
        bike.Host.Step();
        bike.Host.Step();
        // Searched by type over the whole context, since the crash component that held the ragdoll
        // was destroyed together with Root.
        Assert.Empty(bike.Read(() => bike.Context.Objects.FindObjectsOfType<foiprochao2>(true)));
    }

    [Fact]
    public void R_while_down_puts_the_rider_back()
    {
        using var bike = new HandBuiltBike();
        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        bike.Do(() => bike.Context.Input.FeedKey(Engine.Input.KeyCode.R, true));
        bike.Host.Step();
        bike.Do(() => bike.Context.Input.FeedKey(Engine.Input.KeyCode.R, false));
        bike.Host.Step();
        Assert.False(bike.Read(() => bike.Crash.dislodged.Value));
        // Safe time near 5 s shows that the full recovery ran, not just that the flag was cleared.
        Assert.True(bike.Read(() => bike.Crash.safeTime > 4.5f));
    }
}
