using Motoville.Engine.Input;
using Motoville.Game.Tests.support;
using Xunit.Abstractions;

namespace Motoville.Game.Tests.ride;

public class ExploreTests(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        using var ride = new RideFixture(jm: 0);
        ride.Place(new System.Numerics.Vector3(3f, 0.4f, -100f), 0f);
        ride.Host.RunSeconds(1);
        output.WriteLine($"rest pos {ride.Position} euler {ride.Euler} speed {ride.Speed}");
        ride.Key(KeyCode.W, true);
        for (int i = 0; i < 12; i++)
        {
            ride.Host.RunSeconds(0.5);
            output.WriteLine($"t={(i + 1) * 0.5} pos {ride.Position} euler {ride.Euler} speed {ride.Speed} gear {ride.Read(() => ride.Bike.currGear)} wheelie {ride.Read(() => ride.Bike.isOnWheelie)} air {ride.Read(() => ride.Bike.isAirborne)}");
        }
        ride.Key(KeyCode.W, false);
        ride.Key(KeyCode.D, true);
        for (int i = 0; i < 6; i++)
        {
            ride.Host.RunSeconds(0.5);
            output.WriteLine($"steer t={(i + 1) * 0.5} pos {ride.Position} euler {ride.Euler} speed {ride.Speed}");
        }
        foreach (var line in ride.Read(() => ride.Context.Log.Recent().Select(e => e.Level + " " + e.Text).Take(30).ToList())) output.WriteLine(line);
    }
}
