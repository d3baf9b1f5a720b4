using System.Numerics;
using Xunit.Abstractions;

namespace Motoville.Services.Tests.Relay;

/// <summary>What a bike ridden at 20 m/s costs its owner's link to the relay, every byte of it counted.</summary>
public sealed class RelayedRideBandwidthTests(ITestOutputHelper output)
{
    // The target is 3 KB/s; this bound only catches a format that grew far past it, not timing noise.
    private const double LooseBoundBytesPerSecond = 3600;
    private const double Seconds = 6;

    public static TheoryData<bool> Owners => new() { false, true };

    [Theory]
    [MemberData(nameof(Owners))]
    public async Task A_moving_bike_costs_its_owner_at_most_the_bound_on_the_wire(bool hostRides)
    {
        await using var ride = await RelayedRide.StartAsync();
        var owner = hostRides ? ride.Host : ride.Client;
        var (bike, copy) = ride.SpawnBike(owner);
        ride.Ride(1, (owner, bike)); // past the spawn and the first full poses
        var viewer = hostRides ? ride.Client : ride.Host;
        var before = owner.Transport.SentTraffic;
        var viewerBefore = viewer.Transport.SentTraffic;
        ride.Ride(Seconds, (owner, bike));
        var sent = owner.Transport.SentTraffic - before;
        var acks = viewer.Transport.SentTraffic - viewerBefore;
        double perSecond = sent.WireBytes / Seconds;
        string figures = $"{perSecond:F0} B/s on the wire ({sent.Datagrams / Seconds:F1} datagrams/s, {sent.Messages / Seconds:F1} messages/s, payload {sent.PayloadBytes / Seconds:F0} B/s)";
        output.WriteLine((hostRides ? "host rides: " : "client rides: ") + figures + $"; the watcher sends {acks.WireBytes / Seconds:F0} B/s back");
        Assert.True(perSecond <= LooseBoundBytesPerSecond, figures);

        // The copy still follows: once the ride stops it settles on the owner's last pose, within 1 cm and 0.5°.
        var (end, endRotation) = RidingBike.PoseAt(ride.RideTime);
        ride.RunUntil(() => viewer.Read(() => Vector3.Distance(copy.Transform.Position, end) < 0.01f && Angle(copy.Transform.Rotation, endRotation) < 0.5f &&
            copy.LeanSidewaysAngle.Value == bike.LeanSidewaysAngle.Value), "the copy reaches the last pose and lean");
    }

    private static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;
}
