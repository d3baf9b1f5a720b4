/*
 * Follows the pose on key 4 through a whole wheelie on the real bike: selected on level ground,
 * opened as the front rises, and let go once the front is down. The steps build on each other,
 * since the bike needs speed from W before Space can lift it. At the end the limbs are back on the
 * bike while progress keeps its last value.
 */
using System.Numerics;
using Motoville.Engine.Input;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.rider.stunts;

namespace Motoville.Game.Tests.Stunts;

/// <summary>The standing pose on the real bike, opened by the wheelie angle and let go when the front comes down.</summary>
public sealed class WheelieStuntTests
{
    [Fact]
    public void Standing_rises_with_the_wheelie_and_off_it_the_owner_holds_the_limbs_back_but_keeps_the_progress()
    {
        using var ride = StuntRide.Solo();
        var pose = ride.Read(() => ride.Bike.GetComponent<fazacrobacias>()!.manobras[3]);
        var hips = ride.Read(() => pose.members[0].objectToMove!.Transform);

        ride.Tap(KeyCode.Alpha4);
        ride.Host.RunSeconds(0.5);
        // The pose is selected but progress stays at 0, because it depends on the wheelie angle
        // and not on time.
        Assert.Equal(0f, ride.Read(() => pose.progress.Value));

        ride.Do(() => ride.Context.Input.FeedKey(KeyCode.W, true));
        ride.Host.RunSeconds(2);
        ride.Do(() => ride.Context.Input.FeedKey(KeyCode.Space, true));
        Assert.True(ride.Host.RunUntil(() => ride.Read(() => pose.progress.Value > 0.2f), 4), "the pose never opened on the wheelie");
        ride.Do(() =>
        {
            ride.Context.Input.FeedKey(KeyCode.Space, false);
            var crash = ride.Bike.GetComponent<mlkcaido>()!;
            // Both sides are read in the same block, so the angle cannot change between computing
            // the expected progress and comparing it.
            Assert.Equal(pose.ProgressFor(crash.wheelieAngle), pose.progress.Value, 3);
            Assert.True(pose.AlreadyMoved);
            Assert.Equal(ride.Bike.Transform, hips.Parent);
            Assert.False(ride.Bike.GetComponentInChildren<duralperso>(true)!.Enabled);
        });

        ride.Do(() => ride.Context.Input.FeedKey(KeyCode.W, false));
        // Also requires that the rider has not come off, since a crash puts the limbs back too and
        // would hide what is tested here.
        Assert.True(ride.Host.RunUntil(() => ride.Read(() => !ride.Bike.isOnWheelie && !ride.Bike.GetComponent<mlkcaido>()!.dislodged.Value), 8),
            "the front never came down");
        // One more frame lets the pose react to the end of the wheelie.
        ride.Host.Step();
        ride.Do(() =>
        {
            float held = pose.progress.Value;
            Assert.True(held > 0f, "off the wheelie the owner leaves progress as it was");
            // The pose is still selected and marked as moved, yet its target is back under its
            // first parent and at its first position.
            Assert.True(pose.AlreadyMoved);
            Assert.Equal(pose.members[0].parent, hips.Parent);
            Assert.True(Vector3.Distance(pose.members[0].firstPosition, hips.LocalPosition) < 1e-5f);
        });
    }
}
