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

    /// <summary>Stores every bike as unlocked in both lock schemes.</summary>
    public static void UnlockAll(Engine.Settings.SettingsStore settings)
    {
        int count = BikeCatalog.Models.Count;
        settings.SetInt(SettingsKeys.IdUnlockLength, count);
        for (int i = 0; i < count; i++)
        {
            settings.SetInt(SettingsKeys.BikeUnlocked(i), 1);
            settings.SetInt(SettingsKeys.IdUnlock(i), 0);
        }
    }

    /// <summary>A ride on bike <paramref name="bike"/>, unlocked, placed at rest.</summary>
    public static CoreLoopRide On(int bike, Vector3? at = null, float heading = 0f, bool unlocked = true)
    {
        var ride = new CoreLoopRide(before: ctx =>
        {
            if (unlocked) UnlockAll(ctx.Settings);
            ctx.Settings.SetInt(SettingsKeys.IdBike, bike);
        });
        ride.Place(at ?? Avenue, heading);
        ride.Host.RunSeconds(1);
        return ride;
    }

    public static string TemplateOf(CoreLoopRide ride) => ride.Read(() => ride.Bike.GetComponent<NetworkObject>()!.TemplateId);

    public static float Speed(CoreLoopRide ride) => ride.Read(() => ride.Bike.currentSpeed);

    public static float NoseUp(CoreLoopRide ride) => ride.Read(() => ride.Bike.NoseUpPitch);
}
