using System.Numerics;
using Motoville.Game.content.bikes;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.Crash;
using Motoville.Net;

namespace Motoville.Game.Tests.Fleet;

/// <summary>A headless ride of one catalog bike, chosen the way the garage does: by storing "IdBike".</summary>
public static class FleetRide
{
    public static readonly Vector3 Avenue = new(3f, 0.1f, -110f);

    public static TheoryData<int> Bikes()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < BikeCatalog.Models.Count; i++) data.Add(i);
        return data;
    }

    public static CoreLoopRide On(int bike, Vector3? at = null, float heading = 0f)
    {
        var ride = new CoreLoopRide(before: ctx => ctx.Settings.SetInt(SettingsKeys.IdBike, bike));
        ride.Place(at ?? Avenue, heading);
        ride.Host.RunSeconds(1);
        return ride;
    }

    public static string TemplateOf(CoreLoopRide ride) => ride.Read(() => ride.Bike.GetComponent<NetworkObject>()!.TemplateId);

    public static float Speed(CoreLoopRide ride) => ride.Read(() => ride.Bike.currentSpeed);

    public static float NoseUp(CoreLoopRide ride) => ride.Read(() => ride.Bike.NoseUpPitch);
}
