using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.content.bikes;
using Motoville.Game.menus.settings;
using Motoville.Net;

namespace Motoville.Game.content.scenes;

/// <summary>
/// The solo ride's fallback: when the ride is alone ("Mode" 2) and no network came up (riding without a network,
/// or the local host's port was taken by another window), spawns the chosen bike ("IdBike") at a random object
/// tagged "Spawner" without networking. With a network running, each peer's spawn request brings its bike, and the
/// room connection starts and ends the network.
/// </summary>
public sealed class LocalRideStarter : Behaviour
{
    public const string SpawnerTag = "Spawner";

    public GameObject? spawnedBike;

    protected override void OnStart()
    {
        if (Context.Settings.GetInt(SettingsKeys.Mode, SettingsKeys.ModeDefault) != SettingsKeys.ModeSolo) return;
        if (NetworkManager.Singleton is { IsListening: true }) return;
        int chosen = Context.Settings.GetInt(SettingsKeys.IdBike, SettingsKeys.IdBikeDefault);
        // A bike still locked in the garage is not ridden: the first bike comes instead.
        var model = BikeCatalog.ForIndex(BikeAccess.Rideable(Context.Settings, BikeCatalog.Models, chosen));
        var spawners = Context.Objects.FindAllWithTag(SpawnerTag);
        var pose = spawners.Count > 0 ? spawners[Context.Random.Range(0, spawners.Count)].Transform : Transform;
        var template = Context.Templates.Get(model.TemplateId);
        if (template is null) { Context.Log.Error($"Bike template '{model.TemplateId}' is not registered."); return; }
        spawnedBike = Context.Instantiate(template, pose.Position, Rotations.FromEuler(0f, pose.EulerAngles.Y, 0f));
    }
}
