using Motoville.Engine.Input;

namespace Motoville.Game.Tests.Crash;

/// <summary>Wheelies on the real bike in the real scene, ridden by keys alone: held too long they end in a crash.</summary>
public class WheelieCrashTests
{
    /// <summary>W for 2 s, then W + Space, both held <paramref name="throttleSeconds"/> once the front is up; true when the rider came off.</summary>
    private static bool Wheelie(CoreLoopRide ride, double throttleSeconds, double watchSeconds)
    {
        ride.Host.RunSeconds(0.5);
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        ride.Key(KeyCode.Space, true);
        Assert.True(ride.RunUntil(() => ride.Bike.isOnWheelie, 1.5), "front never lifted");
        double until = throttleSeconds;
        for (int frame = 0; frame < watchSeconds * 60; frame++)
        {
            if (frame == (int)(until * 60)) { ride.Key(KeyCode.W, false); ride.Key(KeyCode.Space, false); }
            ride.Host.Step();
            if (ride.Dislodged) return true;
        }
        return false;
    }

    // W + Space held: the wheelie climbs and throws the rider off within 10 s.
    [Fact]
    public void A_wheelie_held_on_full_throttle_ends_in_a_crash_within_10_seconds()
    {
        using var ride = new CoreLoopRide();
        Assert.True(Wheelie(ride, throttleSeconds: 10, watchSeconds: 10), "still riding after 10 s of wheelie");
    }

    // W + Space held 4 s and released: the front comes down and the rider stays on.
    [Fact]
    public void A_four_second_wheelie_then_release_does_not_crash()
    {
        using var ride = new CoreLoopRide();
        Assert.False(Wheelie(ride, throttleSeconds: 4, watchSeconds: 8), "thrown off a 4 s wheelie");
        Assert.InRange(ride.Read(() => Game.bike.DriveMaths.Pitch(ride.Bike.Transform.Rotation)), 0f, 20f);
    }
}
