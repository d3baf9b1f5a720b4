/*
 * Checks how the crash component acts on its neighbours by giving it fakes to work with:
 * FakeStunts on the bike root notes the resets it is asked for, and FakeSwitch on a canvas below
 * the root says which camera is in use. The stunt and camera tests set dislodged, step the host,
 * respawn and step again. The pedal test calls CrashRule directly instead, so it controls speed,
 * rotation and frame time itself.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Game.crash;
using Motoville.Game.Tests.Crash;

namespace Motoville.Game.Tests.Crash;

/// <summary>The crash component's reach into the stunt selector, the pedal spinner and the camera switcher.</summary>
public class CrashHookTests
{
    /// <summary>
    /// Keeps the reset indices in call order, so a test can check both how often and for which
    /// stunt a reset came. Active starts at -1, for which no reset is expected.
    /// </summary>
    private sealed class FakeStunts : Behaviour, IStuntSelector
    {
        public int Active = -1;
        public readonly List<int> Resets = new();
        public int active => Active;
        public void ResetMember(int index) => Resets.Add(index);
    }

    /// <summary>
    /// The interface only offers getters, so the public fields let a test choose the answers the
    /// crash component will read.
    /// </summary>
    private sealed class FakeSwitch : Behaviour, ICameraSwitch
    {
        public bool UseChase;
        public GameObject? One, Two;
        public bool isCamera1Active => UseChase;
        public GameObject? camera1 => One;
        public GameObject? camera2 => Two;
    }

    // The selector sits on the bike body before the crash component starts, as on a real bike.
    private static HandBuiltBike BikeWithStunts(int active) =>
        new(extraRider: rider => rider.Transform.Parent!.GameObject.AddComponent<FakeStunts>().Active = active);

    /// <summary>
    /// With stunt 2 active, the crash adds one reset and the respawn another, giving { 2, 2 }; with
    /// -1 the list stays empty.
    /// </summary>
    [Theory]
    [InlineData(-1, new int[0])]
    [InlineData(2, new[] { 2, 2 })]
    public void Both_the_crash_and_the_get_up_reset_the_active_stunt_pose(int active, int[] expected)
    {
        using var bike = BikeWithStunts(active);
        var selector = bike.Read(() => bike.Root.GetComponent<FakeStunts>()!);
        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        bike.Do(() => bike.Rider.Respawn());
        bike.Host.Step();
        Assert.Equal(expected, bike.Read(() => selector.Resets.ToArray()));
    }

    /// <summary>
    /// Both the stunt and the angle must match to stop the pedals: stunt 3 pedals at 20° but not at
    /// 31°, while stunt 0 still pedals at 50°.
    /// </summary>
    [Theory]
    [InlineData(0, 50f, true)]
    [InlineData(3, 20f, true)]
    [InlineData(3, 31f, false)]
    [InlineData(5, 60f, false)]
    public void A_calm_frame_runs_the_pedals_except_in_a_standing_stunt_past_30_degrees(int active, float wheelie, bool pedalling)
    {
        using var bike = BikeWithStunts(active);
        bike.Do(() =>
        {
            var c = bike.Crash;
            var pedals = new GameObject(bike.Context, "Pedals").AddComponent<PedBik>();
            // Starts in the opposite of the expected state, so the last assertion passes only if
            // the rule itself changed it.
            pedals.Enabled = !pedalling;
            c.TemPedalada = true;
            c.pedBik = pedals;
            // Equal to the speed passed in below, so no speed is lost between frames and nothing
            // looks like a knock.
            c.lastSpeed = 5f;
            c.lastV = null;
            c.wheelieAngle = wheelie;
            // The first calm frame only stores the rotation; the second compares and drives the pedals.
            c.CrashRule(5f, Quaternion.Identity, 0.016f);
            Assert.Equal(!pedalling, pedals.Enabled);
            c.CrashRule(5f, Quaternion.Identity, 0.016f);
            Assert.Equal(pedalling, pedals.Enabled);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_switcher_decides_between_retargeting_the_chase_camera_and_hiding_the_second_camera(bool chaseInUse)
    {
        using var bike = new HandBuiltBike();
        FakeSwitch? sw = null;
        filmagens? chase = null;
        bike.Do(() =>
        {
            var canvas = new GameObject(bike.Context, mlkcaido.CameraCanvasName);
            canvas.Transform.SetParent(bike.Root.Transform, false);
            sw = canvas.AddComponent<FakeSwitch>();
            sw.UseChase = chaseInUse;
            sw.One = new GameObject(bike.Context, "Camera1");
            chase = sw.One.AddComponent<filmagens>();
            chase.target = bike.Root.Transform;
            sw.Two = new GameObject(bike.Context, "Camera2");
        });

        bike.Do(() => bike.Crash.dislodged.Value = true);
        bike.Host.Step();
        bike.Do(() =>
        {
            var ragdoll = bike.Crash.instantiatedRagdoll!;
            Assert.NotNull(ragdoll.Alive());
            // Child 0 is the Focus object from HandBuiltBike's ragdoll template. When the chase
            // camera is not in use its target stays on the bike and Camera2 is hidden instead,
            // until the respawn shows it again.
            Assert.Same(chaseInUse ? ragdoll.Transform.GetChild(0) : bike.Root.Transform, chase!.target);
            Assert.Equal(chaseInUse, sw!.Two!.ActiveSelf);
        });

        bike.Do(() => bike.Rider.Respawn());
        bike.Host.Step();
        bike.Do(() =>
        {
            Assert.Same(bike.Root.Transform, chase!.target);
            Assert.True(sw!.Two!.ActiveSelf);
        });
    }
}
