/*
 * Checks the rider's components frame by frame on a HandBuiltBike: the lean and seat slide in
 * duralperso, and the foot, clip and getting-off logic in aiaiacontrolador. The bike's controller
 * is disabled, so a test writes the inputs itself, such as pick-up speed, lean or the airborne
 * flag, and Drive forces the body's speed. Each test then steps the host long enough for the
 * easing or blend to finish and reads weights, transforms or clip names. State reads and writes go
 * through bike.Read and bike.Do.
 */
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Game.rider;
using Motoville.Game.Tests.Crash;

namespace Motoville.Game.Tests.Rider;

public class RiderBehaviourTests
{
    /// <summary>The real rider on a floating hand-built bike whose controller is off, so tests set its values.</summary>
    private static HandBuiltBike Bike()
    {
        var bike = new HandBuiltBike(realRider: true);
        bike.Do(() =>
        {
            // With the controller off nothing in it overwrites the values a test sets, and without
            // drag the body does not lose the speed Drive gives it.
            bike.Controller.Enabled = false;
            bike.Body.Drag = 0f;
            bike.Body.AngularDrag = 0f;
        });
        bike.Host.Step();
        return bike;
    }

    /// <summary>
    /// Rewrites the velocity before every step, so gravity and contacts cannot build up a different
    /// speed. Time is counted at 60 steps to the second: 0.8 s is 48 steps.
    /// </summary>
    private static void Drive(HandBuiltBike bike, float forward, double seconds)
    {
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            bike.Do(() => { bike.Body.Velocity = bike.Root.Transform.Forward * forward; bike.Body.AngularVelocity = Vector3.Zero; });
            bike.Host.Step();
        }
    }

    private static float Weight(Motoville.Engine.Core.GameObject? holder) => holder!.GetComponent<TwoBoneIK>()!.Weight;

    /// <summary>
    /// The chest weight equals the pick-up speed but does not drop below 0.35, so 0 gives 0.35
    /// while 0.6 and 1 pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.35f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    public void Chest_weight_follows_pick_up_speed_within_its_range_and_the_hip_weight_stays_0(float pickUp, float chest)
    {
        using var bike = Bike();
        var lean = bike.Read(() => bike.RiderObject.GetComponent<duralperso>()!);
        // The hip weight starts at 1 so that reading 0 after one step proves the component wrote
        // it, and that it was not merely left at its default.
        bike.Do(() => { bike.Controller.pickUpSpeed.Value = pickUp; lean.hipRange!.Weight = 1f; });
        bike.Host.Step();
        Assert.Equal(chest, bike.Read(() => lean.chestRange!.Weight), 3);
        Assert.Equal(0f, bike.Read(() => lean.hipRange!.Weight));
        Assert.Equal(0.25f, bike.Read(() => lean.headRange!.Weight), 3);
    }

    [Fact]
    public void On_a_wheelie_the_rider_slides_back_and_leans_and_slides_forward_again_after()
    {
        using var bike = Bike();
        var lean = bike.Read(() => bike.RiderObject.GetComponent<duralperso>()!);
        bike.Do(() => { lean.isOnWheelie.Value = true; lean.leanFowardAngle.Value = 50f; });
        bike.Host.RunSeconds(2);
        // MaxMin.X is how far back the seat sits on a wheelie and MaxMin.Y how far back in normal
        // riding, both along negative local Z. The slide is eased, so 2 s are run before each is
        // compared to two decimals.
        Assert.Equal(-lean.MaxMin.X, bike.Read(() => bike.RiderObject.Transform.LocalPosition.Z), 2);
        var e = bike.Read(() => Rotations.ToEuler(bike.RiderObject.Transform.LocalRotation));
        // The forward lean is added to the fixed pitch offset, so an angle of 50 shows as the
        // offset plus 50 degrees.
        Assert.Equal(lean.rotationOffset.X + 50f, e.X, 1);
        bike.Do(() => lean.isOnWheelie.Value = false);
        bike.Host.RunSeconds(2);
        Assert.Equal(-lean.MaxMin.Y, bike.Read(() => bike.RiderObject.Transform.LocalPosition.Z), 2);
    }

    [Fact]
    public void Full_stunt_hold_keeps_the_target_rotations_while_their_positions_move()
    {
        using var bike = Bike();
        var lean = bike.Read(() => bike.RiderObject.GetComponent<duralperso>()!);
        var held = Rotations.FromEuler(33f, 12f, 7f);
        bike.Do(() =>
        {
            // At a full stunt value of 1 the targets must keep whatever rotation they had. The
            // uneven angles in held make it unlikely that a computed pose would match by chance.
            lean.stuntModeBody = 1f;
            lean.chestIKTarget!.Transform.Rotation = held;
            lean.hipIKTarget!.Transform.Rotation = held;
            bike.Controller.customLeanAxis.Value = 1f;
        });
        bike.Host.Step();
        Assert.True(bike.Read(() => Rotations.Angle(held, lean.chestIKTarget!.Transform.Rotation)) < 0.05f);
        Assert.True(bike.Read(() => Rotations.Angle(held, lean.hipIKTarget!.Transform.Rotation)) < 0.05f);
        // The position still follows the lean: a lean of 1 moves the hip target 0.25 along
        // negative X from its offset, while its rotation is held.
        Assert.Equal(lean.hipOffset.X - 0.25f, bike.Read(() => lean.hipIKTarget!.Transform.LocalPosition.X), 3);
    }

    [Fact]
    public void Pulling_away_lifts_the_left_foot_onto_the_peg_and_stopping_puts_it_down()
    {
        using var bike = Bike();
        var anim = bike.Read(() => bike.Rider);
        Assert.Equal(0f, bike.Read(() => Weight(anim.leftFootIK)));
        Assert.Equal(aiaiacontrolador.IdleClip, bike.Read(() => anim.anim!.GetCurrentClipName(0)));

        // The two foot weights trade places: above walking pace leftFootIK goes to 1 and
        // leftFootIdleIK to 0, and the stop below reverses them. Each leg lasts 0.8 s so the blend
        // has finished when it is read.
        Drive(bike, 2f, 0.8);
        Assert.Equal(aiaiacontrolador.StartClip, bike.Read(() => anim.clipInfoCurrent));
        Assert.Equal(1f, bike.Read(() => Weight(anim.leftFootIK)), 3);
        Assert.Equal(0f, bike.Read(() => Weight(anim.leftFootIdleIK)), 3);

        Drive(bike, 0f, 0.8);
        Assert.Equal(aiaiacontrolador.IdleClip, bike.Read(() => anim.clipInfoCurrent));
        Assert.Equal(0f, bike.Read(() => Weight(anim.leftFootIK)), 3);
        Assert.Equal(1f, bike.Read(() => Weight(anim.leftFootIdleIK)), 3);
    }

    [Fact]
    public void The_foot_blend_takes_about_a_third_of_a_second()
    {
        using var bike = Bike();
        var anim = bike.Read(() => bike.Rider);
        // Starts the blend directly on a standing bike, so the timing is measured from a known
        // moment and not from when a speed change is noticed.
        bike.Do(() => anim.StartRoutine(anim.LeftFootIK(0), nameof(anim.LeftFootIK)));
        Drive(bike, 0f, 0.15);
        // After 9 steps the weight must be partway; after 24 in all it must be exactly 1, since
        // the last assertion allows no tolerance.
        Assert.InRange(bike.Read(() => Weight(anim.leftFootIK)), 0.2f, 0.8f);
        Drive(bike, 0f, 0.25);
        Assert.Equal(1f, bike.Read(() => Weight(anim.leftFootIK)));
    }

    [Fact]
    public void Return_gets_off_only_at_a_standstill_or_reversing_and_not_twice_in_a_row()
    {
        using var bike = Bike();
        var anim = bike.Read(() => bike.Rider);
        // The release is fed but not stepped, so the game takes it in with the next Drive. A Drive
        // must therefore come between two presses for the second to count as new.
        void Press()
        {
            bike.Do(() => bike.Context.Input.FeedKey(KeyCode.Return, true));
            bike.Host.Step();
            bike.Do(() => bike.Context.Input.FeedKey(KeyCode.Return, false));
        }

        // Even a slow forward roll of 0.2 is enough for Return to be refused, while the roll of -2
        // below is accepted.
        Drive(bike, 0.2f, 0.1);
        Press();
        Assert.True(bike.Read(() => bike.Crash.onBike));

        Drive(bike, -2f, 0.1);
        Press();
        Assert.False(bike.Read(() => bike.Crash.onBike));
        Assert.Equal(aiaiacontrolador.OffBikeState, bike.Read(() => anim.anim!.GetCurrentStateName()));
        // Half a second after getting off a press is still ignored; after one more second the same
        // press puts the rider back on.
        Drive(bike, 0f, 0.5);
        Press();
        Assert.False(bike.Read(() => bike.Crash.onBike));

        Drive(bike, 0f, 1f);
        Assert.False(bike.Read(() => anim.characterGeometry!.ActiveSelf));
        Assert.True(bike.Read(() => anim.externalCharacter!.ActiveSelf));
        // The rig's weight is 0 while the rider is off and must be back at exactly 1 after
        // remounting, or the seated pose would not be held by its targets.
        Assert.Equal(0f, bike.Read(() => anim.rig!.Weight));

        Press();
        Assert.True(bike.Read(() => bike.Crash.onBike));
        Drive(bike, 0f, 1.5);
        Assert.True(bike.Read(() => anim.characterGeometry!.ActiveSelf));
        Assert.False(bike.Read(() => anim.externalCharacter!.ActiveSelf));
        Assert.Equal(1f, bike.Read(() => anim.rig!.Weight));
        Assert.Equal(aiaiacontrolador.IdleClip, bike.Read(() => anim.anim!.GetCurrentStateName()));
    }

    [Fact]
    public void The_foot_check_is_skipped_in_the_air()
    {
        using var bike = Bike();
        var anim = bike.Read(() => bike.Rider);
        // The bike first stands for 0.2 s with the idle clip playing, then goes airborne. The same
        // drive of 2 for 0.8 s that lifts the foot on the ground must now leave both clip and
        // weight alone.
        Drive(bike, 0f, 0.2);
        bike.Do(() => bike.Controller.isAirborne = true);
        Drive(bike, 2f, 0.8);
        Assert.Equal(aiaiacontrolador.IdleClip, bike.Read(() => anim.clipInfoLast));
        Assert.Equal(0f, bike.Read(() => Weight(anim.leftFootIK)));
    }
}
