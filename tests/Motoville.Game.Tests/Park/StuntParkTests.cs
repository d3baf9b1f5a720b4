/*
 * Checks the stunt park by using it: each test loads the play scene in a RideFixture of its own,
 * drives it with keys or a button's click event, and finds objects by the names the park builders
 * expose. Engine objects are reached through the fixture's Read and Do, while its Host steps the
 * simulation. No state is shared, so the tests can run in any order.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.content.park;
using Motoville.Game.crash;
using Motoville.Game.menus;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Park;

public class StuntParkTests
{
    [Fact]
    public void The_park_spawns_the_chosen_bike_at_one_of_its_own_spawners_with_the_rides_controls()
    {
        using var ride = new RideFixture(scene: MotovilleGame.PlayScene);
        var start = ride.Position;
        // The bike's height is replaced by 0, so how high it sits does not count towards the
        // half-metre tolerance.
        Assert.Contains(StuntParkBuilder.SpawnPoints, p => Vector3.Distance(p.Position, new Vector3(start.X, 0f, start.Z)) < 0.5f);
        Assert.NotNull(ride.Read(() => ride.Context.Objects.FindObjectOfType<cairads>(true)));
        foreach (var h in StuntParkBuilder.RampHeights)
            Assert.NotNull(ride.Read(() => ride.Context.Objects.Find($"Ramp {h:0.0} m")));

        // The straight is long enough for a full-throttle run.
        ride.Hold(4, KeyCode.W);
        Assert.True(ride.Position.Z - start.Z > 20f, $"the bike went {ride.Position.Z - start.Z} m");
        Assert.False(ride.Read(() => ride.Context.Objects.FindObjectOfType<mlkcaido>()!.dislodged.Value));
    }

    [Fact]
    public void The_half_pipe_walls_curve_up_so_a_bike_ridden_across_climbs_them()
    {
        using var ride = new RideFixture(scene: MotovilleGame.PlayScene);
        var pipe = ride.Read(() => ride.Context.Objects.Find(StuntParkBuilder.HalfPipeName)!.Transform.Position);
        // Starts 1 m to the side of the centre, turned a quarter away from the Z axis so that
        // throttle carries it across the pipe and into a wall.
        ride.Place(pipe + new Vector3(-1f, 0.05f, 0f), 90f);
        ride.Host.RunSeconds(0.5);
        float highest = 0f;
        ride.Key(KeyCode.W, true);
        for (int i = 0; i < 150; i++)
        {
            ride.Host.Step();
            // Keeps the peak of the ride, since the bike may have rolled back down by the last
            // step.
            highest = MathF.Max(highest, ride.Position.Y);
        }
        ride.Key(KeyCode.W, false);
        Assert.True(highest > 1.2f, $"the bike only rose {highest} m");
    }

    [Fact]
    public void The_cones_button_switches_the_slalom_and_its_label_alternately()
    {
        using var ride = new RideFixture(scene: MotovilleGame.PlayScene);
        var button = ride.Read(() => ride.Context.Objects.Find(StuntParkSceneBuilder.ConesButtonName)!.GetComponent<Engine.UI.Button>()!);
        // The button switches this child, not the named parent; the reference is taken once and
        // stays usable while the child is inactive.
        var cones = ride.Read(() => ride.Context.Objects.Find(StuntParkBuilder.ConesName)!.Transform.GetChild(0).GameObject);
        var label = ride.Read(() => button.GetComponentInChildren<Engine.UI.TextLabel>()!);
        Assert.True(ride.Read(() => cones.ActiveSelf));
        ride.Do(button.OnClick.Invoke);
        Assert.False(ride.Read(() => cones.ActiveSelf));
        Assert.Equal("Cones: off", label.Text);
        ride.Do(button.OnClick.Invoke);
        Assert.True(ride.Read(() => cones.ActiveSelf));
        Assert.Equal("Cones: on", label.Text);
    }
}
