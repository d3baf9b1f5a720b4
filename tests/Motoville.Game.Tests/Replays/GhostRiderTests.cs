using System.Numerics;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Game.Replays;
using Motoville.Game.Tests.Tricks;

namespace Motoville.Game.Tests.Replays;

/// <summary>The best combo's run kept as a ghost of the bike, and ridden beside the rider on J.</summary>
public class GhostRiderTests
{
    // A held wheelie banks the bike's first best combo: its run is kept; J sets a translucent bike and rider riding it, starting
    // beside the rider and following the recorded path from there, and it goes away at the end.
    [Fact]
    public void The_best_combo_run_rides_again_as_a_ghost()
    {
        using var ride = new TrickRide();
        ride.Start(TrickRide.OpenStreet);
        var startedAt = ride.Ride.Position;
        ride.Wheelie(2);
        Assert.True(ride.WaitForBank(12), "the combo never banked");
        var path = ride.Ride.Read(() => GhostRider.PathFor(ride.Ride.Context, ride.Counter.BikeId));
        Assert.True(File.Exists(path), "no ghost kept");
        var run = ReplayFiles.Load(path);
        Assert.InRange(run.Duration, 2f, 20f);

        var ghost = ride.Ride.Read(() => ride.Ride.Context.Objects.FindObjectOfType<GhostRider>()!);
        ride.Ride.Host.RunSeconds(3);
        var riderAt = ride.Ride.Position;
        ride.Tap(KeyCode.J);
        Assert.True(ride.Ride.Read(() => ghost.Riding));
        var shape = ride.Ride.Read(() => ghost.Shape!);
        Assert.All(ride.Ride.Read(() => shape.GetComponentsInChildren<Renderer>(true).SelectMany(r => r.SharedMaterials).ToList()),
            m => Assert.Equal(MaterialBlend.Transparent, m!.Blend));
        // The rider rides with it, as translucent as the bike.
        ride.Ride.Host.Step();
        Assert.True(ride.Ride.Read(() => ghost.Bike!.RiderSeated), "the ghost has no rider");
        Assert.NotEmpty(ride.Ride.Read(() => shape.GetComponentsInChildren<SkinnedMeshRenderer>(false)));
        float startGap = ride.Ride.Read(() => Vector3.Distance(shape.Transform.Position with { Y = 0f }, riderAt with { Y = 0f }));
        Assert.InRange(startGap, GhostRider.Beside - 1f, GhostRider.Beside + 1f);
        // One second on, the ghost is as far along its run as the recorded bike was.
        run.SampleAt(0, 0f, out var first);
        run.SampleAt(0, 1f, out var at1);
        var shownStart = ride.Ride.Read(() => ghost.Place(first.Position));
        ride.Ride.Host.RunSeconds(1 - 2 / 60.0);
        float along = ride.Ride.Read(() => Vector3.Distance(shape.Transform.Position, shownStart));
        Assert.Equal(Vector3.Distance(at1.Position, first.Position), along, 0.3f);
        // The run starts shortly before the wheelie, on the street the ride began on.
        Assert.True(Vector3.Distance(first.Position, startedAt) < 60f);

        Assert.True(ride.RunUntil(() => !ghost.Riding, run.Duration + 2), "the ghost never finished");
    }
}
