using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.content.sounds;
using Motoville.Game.menus.settings;
using Motoville.Game.sound;
using Motoville.Game.Tests.Crash;
using Xunit.Abstractions;
using static Motoville.Game.Tests.Fleet.FleetRide;

namespace Motoville.Game.Tests.Fleet;

/// <summary>What sets the special bikes apart, ridden in the real town: pedals, two front wheels, figures, locks, the stand.</summary>
[Collection(FleetRideCollection.Name)]
public class FleetBuildTests(ITestOutputHelper output)
{
    private static int Index(BikeModel model) => BikeCatalog.Models.ToList().IndexOf(model);

    // The pedal bike carries no engine sound at all, and its cranks turn as far as the wheels roll (not at rest).
    [Fact]
    public void The_pedal_bike_is_silent_and_its_pedals_turn_with_the_distance_ridden()
    {
        using var ride = On(Index(BikeCatalog.Bicycle));
        Assert.Null(ride.Read(() => ride.Bike.GameObject.GetComponentInChildren<AudioSystem>(true)));
        Assert.Null(ride.Read(() => ride.Bike.GameObject.GetComponentInChildren<roncomotos>(true)));
        var pedals = ride.Read(() => ride.Bike.Transform.Find(BikeTemplateBuilder.PedalsName)!);
        Assert.True(ride.Read(() => ride.Crash.TemPedalada));
        Quaternion Crank() => ride.Read(() => pedals.LocalRotation);

        var still = Crank();
        ride.Host.RunSeconds(1);
        float atRest = Rotations.Angle(still, Crank());
        // Only the settling of the suspension moves the body: a degree or two, against hundreds when ridden.
        Assert.True(atRest < 3f, $"the pedals turned {atRest}° at rest");

        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        float turned = 0f;
        float metres = 0f;
        var last = Crank();
        var at = ride.Read(() => ride.Bike.Transform.Position);
        for (int i = 0; i < 30; i++)
        {
            ride.Host.Step();
            var now = Crank();
            turned += Rotations.Angle(last, now);
            last = now;
        }
        metres = Vector3.Distance(at, ride.Read(() => ride.Bike.Transform.Position));
        float expected = metres * BikeTemplateBuilder.PedalDegreesPerMetre(BikeCatalog.Bicycle);
        output.WriteLine($"{metres:0.00} m, cranks {turned:0} degrees (expected about {expected:0})");
        Assert.InRange(turned, expected * 0.8f, expected * 1.25f);
        // Nothing on the bike plays an engine clip.
        var clips = EngineSounds.All.ToHashSet();
        Assert.DoesNotContain(ride.Read(() => ride.Bike.GameObject.GetComponentsInChildren<AudioSource>(true).ToList()), s => s.Clip is not null && clips.Contains(s.Clip));
    }

    private static bool Touches(CoreLoopRide ride, GameObject? wheel) => ride.Read(() =>
        BikeProbes.Ray(wheel!.Transform.Position, -Vector3.UnitY, 2f, out var hit) && hit.Distance < BikeCatalog.Trike.WheelRadius + 0.06f);

    // From the wheel's axle, which its roll leaves alone: positive turned right of the bike's heading.
    private static float YawToBike(CoreLoopRide ride, GameObject? wheel) => ride.Read(() =>
        MathF.Asin(Math.Clamp(-Vector3.Dot(wheel!.Transform.Right, ride.Bike.Transform.Forward), -1f, 1f)) * Rotations.RadiansToDegrees);

    // Riding straight both front wheels stay on the road; steering turns both of them the same way.
    [Fact]
    public void The_three_wheelers_two_front_wheels_both_touch_and_steer()
    {
        using var ride = On(Index(BikeCatalog.Trike));
        var (first, second) = ride.Read(() => (ride.Bike.motoGeometry.fPhysicsWheel, ride.Bike.motoGeometry.secondaryFPhysicsWheel));
        Assert.NotNull(second);
        ride.Key(KeyCode.W, true);
        int both = 0, frames = 0;
        for (; frames < 180; frames++)
        {
            ride.Host.Step();
            if (Touches(ride, first) && Touches(ride, second)) both++;
        }
        Assert.True(both > frames * 0.9, $"both front wheels down {both} of {frames} frames");
        Assert.True(Speed(ride) > 8f, $"only {Speed(ride)} m/s");

        ride.Key(KeyCode.W, false);
        ride.Key(KeyCode.D, true);
        ride.Host.RunSeconds(0.5);
        float a = YawToBike(ride, first), b = YawToBike(ride, second);
        output.WriteLine($"steered: first {a:0.0}°, second {b:0.0}°");
        Assert.True(a > 2f && b > 2f, $"front wheels turned {a}° and {b}°");
        Assert.False(ride.Dislodged);
    }

    // The garage's top-speed figure is worked out from the tuning and orders the bikes as they really ride.
    [Fact]
    public void The_top_speed_figures_order_the_bikes_as_they_ride()
    {
        BikeModel[] slowToFast = [BikeCatalog.Bicycle, BikeCatalog.Scooter, BikeCatalog.StreetBike, BikeCatalog.SportBike];
        float lastFigure = 0f, lastSpeed = 0f;
        foreach (var model in slowToFast)
        {
            using var ride = On(Index(model));
            ride.Key(KeyCode.W, true);
            ride.Host.RunSeconds(7);
            float speed = Speed(ride), figure = BikeFigures.TopSpeed(model);
            output.WriteLine($"{model.DisplayName}: {speed:0.0} m/s after 7 s, figure {figure:0.0} m/s");
            Assert.True(figure > lastFigure, $"{model.DisplayName}'s figure {figure} is not above {lastFigure}");
            Assert.True(speed > lastSpeed, $"{model.DisplayName} rode {speed} m/s, not faster than {lastSpeed}");
            Assert.True(speed < figure * 1.05f, $"{model.DisplayName} rode {speed} m/s, past its figure {figure}");
            lastFigure = figure;
            lastSpeed = speed;
        }
    }

    // A bike still locked in either scheme is never spawned: the first bike comes instead, until it is unlocked.
    [Theory]
    [InlineData(1, false, "bike.street")]
    [InlineData(1, true, "bike.sport")]
    [InlineData(4, false, "bike.street")]
    [InlineData(4, true, "bike.cruiser")]
    [InlineData(99, true, "bike.street")]
    [InlineData(-3, true, "bike.street")]
    public void A_locked_or_unknown_bike_cannot_be_ridden(int chosen, bool unlocked, string spawned)
    {
        using var ride = new CoreLoopRide(before: ctx =>
        {
            if (unlocked && chosen >= 0 && chosen < BikeCatalog.Models.Count)
            {
                var model = BikeCatalog.Models[chosen];
                if (model.Unlock == BikeUnlock.Subscribe) ctx.Settings.SetInt(SettingsKeys.BikeUnlocked(chosen), 1);
                else
                {
                    ctx.Settings.SetInt(SettingsKeys.IdUnlockLength, BikeCatalog.Models.Count);
                    for (int i = 0; i < BikeCatalog.Models.Count; i++) ctx.Settings.SetInt(SettingsKeys.IdUnlock(i), BikeAccess.RewardLocks(BikeCatalog.Models)[i]);
                    ctx.Settings.SetInt(SettingsKeys.IdUnlock(chosen), 0);
                }
            }
            ctx.Settings.SetInt(SettingsKeys.IdBike, chosen);
        });
        Assert.Equal(spawned, TemplateOf(ride));
    }

    // Return at a standstill puts each bike on its side stand (leaning on it, held still); Return again takes it off.
    [Theory]
    [MemberData(nameof(Bikes), MemberType = typeof(FleetRide))]
    public void Each_bike_goes_on_its_side_stand_and_off_again(int bike)
    {
        using var ride = On(bike);
        var body = ride.Read(() => ride.Bike.GetComponent<Rigidbody>()!);
        ride.Tap(KeyCode.Return);
        Assert.True(ride.RunUntil(() => body.Constraints == RigidbodyConstraints.FreezeAll, 4), $"{BikeCatalog.Models[bike].DisplayName} never went onto its stand");
        float roll = ride.Read(() => ride.Bike.Transform.EulerAngles.Z);
        Assert.InRange(roll, 4f, 6f);
        // The rider takes a moment to step off before getting back on.
        ride.Host.RunSeconds(1.5);
        ride.Tap(KeyCode.Return);
        Assert.True(ride.RunUntil(() => body.Constraints != RigidbodyConstraints.FreezeAll && ride.Bike.Enabled, 4), "never came off the stand");
        ride.Key(KeyCode.W, true);
        ride.Host.RunSeconds(2);
        Assert.True(Speed(ride) > 1.5f, $"rode away at only {Speed(ride)} m/s from the stand");
        Assert.False(ride.Dislodged);
    }
}
