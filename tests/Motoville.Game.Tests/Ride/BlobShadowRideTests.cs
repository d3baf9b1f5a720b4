/*
 * Rides the real bike with the quality level set so that the blob shadow shows, and compares the
 * shadow with the settings of the GroundShadow that places it. One test checks position, size and
 * direction at rest, then switches the level to see it vanish. The other rides over the ramp and
 * samples the shadow after every step, keeping the extremes for checks once the bike has landed.
 */
using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Game.common;
using Motoville.Game.Tests.support;

namespace Motoville.Game.Tests.Ride;

/// <summary>The real bike's blob shadow at the low quality level: on the road under it, up the street ramp, pale and small in the air.</summary>
public class BlobShadowRideTests
{
    private static readonly Vector3 OpenStreet = new(3f, 0.35f, -110f);

    /// <summary>
    /// Sets level 2 before the bike is placed, so the shadow is already in use while the bike
    /// settles. The caller disposes the ride.
    /// </summary>
    private static RideFixture LowRide()
    {
        var ride = new RideFixture(jm: 0);
        ride.Do(() => ride.Context.Graphics().Quality.Level = 2);
        return ride;
    }

    private static (GroundShadow Placer, BlobShadow Blob) Parts(RideFixture ride) =>
        ride.Read(() => (ride.Bike.GetComponent<GroundShadow>()!, ride.Bike.GetComponent<BlobShadow>()!));

    [Fact]
    public void At_rest_it_lies_on_the_road_under_the_middle_of_the_bike_and_only_at_low()
    {
        using var ride = LowRide();
        ride.Place(OpenStreet, 30f);
        ride.Host.RunSeconds(1);
        var (placer, blob) = Parts(ride);
        ride.Do(() =>
        {
            Assert.True(blob.Visible);
            var middle = ride.Bike.Transform.TransformPoint(placer.centre);
            // Only X and Z are compared, because the bike's middle is above the road while the
            // shadow lies on it.
            Assert.InRange(new Vector2(blob.GroundPoint.X - middle.X, blob.GroundPoint.Z - middle.Z).Length(), 0f, 0.05f);
            // On the road surface the bike's wheels stand on, not up at the axles.
            Assert.InRange(blob.GroundPoint.Y, ride.Bike.Transform.Position.Y - 0.1f, ride.Bike.Transform.Position.Y + 0.1f);
            Assert.InRange(blob.Strength, placer.strength * 0.9f, placer.strength);
            Assert.InRange(blob.Length, placer.length * 0.9f, placer.length);
            Assert.True(blob.Length > blob.Radius, "stretched along the bike");
            // Its length lies along the bike's heading.
            Assert.True(MathF.Abs(Vector3.Dot(blob.Along, ride.Bike.Transform.Forward)) > 0.95f);
        });

        ride.Do(() => ride.Context.Graphics().Quality.Level = 1);
        ride.Host.RunSeconds(0.1);
        Assert.False(ride.Read(() => blob.Visible));
    }

    [Fact]
    public void It_climbs_the_street_ramp_and_pales_and_shrinks_in_the_air()
    {
        using var ride = LowRide();
        ride.Place(new Vector3(3f, 0.35f, -30f), 0f);
        ride.Host.RunSeconds(0.5);
        var (placer, blob) = Parts(ride);
        // Each extreme starts at the far end of its range, so the first sample replaces it.
        // Without any airborne sample, palest and smallest stay at MaxValue and their checks fail.
        float highestOnWheels = float.MinValue, palest = float.MaxValue, smallest = float.MaxValue;
        bool flew = false;
        ride.Key(KeyCode.W, true);
        // Stops at the first step back on the wheels after a real flight, or after 720 steps if
        // that never happens.
        for (int i = 0; i < 60 * 12 && !(flew && !ride.Bike.isAirborne); i++)
        {
            ride.Host.Step();
            ride.Do(() =>
            {
                // Leaves only this sample; the ride goes on.
                if (!blob.Visible) return;
                if (!ride.Bike.isAirborne) highestOnWheels = MathF.Max(highestOnWheels, blob.GroundPoint.Y);
                else
                {
                    float height = ride.Bike.Transform.Position.Y - blob.GroundPoint.Y;
                    // Needs more than a metre between bike and shadow, so a small hop over a bump
                    // does not count as the flight and end the loop early.
                    if (height > 1f) flew = true;
                    palest = MathF.Min(palest, blob.Strength);
                    smallest = MathF.Min(smallest, blob.Radius);
                }
            });
        }
        ride.Key(KeyCode.W, false);
        Assert.True(flew, "never flew a metre above the ground");
        // Up the ramp it lies on the ramp's slope, well above the street.
        Assert.True(highestOnWheels > 0.3f, $"highest ground point on the wheels {highestOnWheels}");
        Assert.True(palest < placer.strength * 0.85f, $"palest in the air {palest}");
        Assert.True(smallest < placer.radius * 0.95f, $"smallest in the air {smallest}");
        ride.Host.RunSeconds(1.5);
        ride.Do(() =>
        {
            Assert.True(blob.Visible);
            // Precision 1 rounds both values to one decimal place, so 0.52 and 0.48 would count as
            // equal.
            Assert.Equal(placer.strength, blob.Strength, 1);
        });
    }
}
