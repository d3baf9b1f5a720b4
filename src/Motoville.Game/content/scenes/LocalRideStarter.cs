using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.content.bikes;
using Motoville.Game.menus.settings;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.content.scenes;

/// <summary>
/// Brings a solo ride up: starts a local host and spawns the chosen bike ("IdBike") at a random object tagged
/// "Spawner" as the local player's object. When the host cannot start (the port is taken by another window) the
/// ride goes on without a network. A peer that is already connected as a client to another ride spawns nothing of
/// its own. Ending the ride shuts the local host down.
/// </summary>
public sealed class LocalRideStarter : Behaviour
{
    public const string SpawnerTag = "Spawner";
    public const string ManagerObjectName = "NetworkManager";

    public NetworkManager? manager;
    public GameObject? spawnedBike;

    protected override void OnStart()
    {
        var options = RideSceneOptions.For(Context);
        if (options.UseLocalHost) manager = StartLocalHost(options);
        SpawnBike();
    }

    private NetworkManager? StartLocalHost(RideSceneOptions options)
    {
        var existing = NetworkManager.Singleton;
        if (existing is not null && existing.IsListening) return existing;
        var go = existing?.GameObject ?? new GameObject(Context, ManagerObjectName);
        var transport = go.GetComponent<UdpTransport>() ?? go.AddComponent<UdpTransport>();
        transport.SetConnectionData(RideSceneOptions.LocalHostAddress, options.LocalHostPort);
        var nm = existing ?? go.AddComponent<NetworkManager>();
        if (nm.StartHost()) return nm;
        Context.Log.Warning($"Local host could not start on {RideSceneOptions.LocalHostAddress}:{options.LocalHostPort}; riding without network.");
        GameObject.Destroy(go);
        return null;
    }

    private void SpawnBike()
    {
        // A peer that joined someone else's ride gets its bike from that ride's server.
        if (manager is { IsListening: true, IsServer: false }) return;
        var model = BikeCatalog.ForIndex(Context.Settings.GetInt(SettingsKeys.IdBike, SettingsKeys.IdBikeDefault));
        var spawners = Context.Objects.FindAllWithTag(SpawnerTag);
        var pose = spawners.Count > 0 ? spawners[Context.Random.Range(0, spawners.Count)].Transform : Transform;
        var position = pose.Position;
        var rotation = Rotations.FromEuler(0f, pose.EulerAngles.Y, 0f);

        if (manager is { IsServer: true })
        {
            var obj = manager.Instantiate(model.TemplateId, position, rotation);
            if (obj is null) return;
            obj.SpawnAsPlayerObject(manager.LocalClientId);
            spawnedBike = obj.GameObject;
            return;
        }
        var template = Context.Templates.Get(model.TemplateId);
        if (template is null) { Context.Log.Error($"Bike template '{model.TemplateId}' is not registered."); return; }
        spawnedBike = Context.Instantiate(template, position, rotation);
    }

    protected override void OnDestroyed()
    {
        // The manager's object outlives the scene; a solo ride's host ends with the ride.
        if (manager is not null && !manager.IsDestroyed) GameObject.Destroy(manager.GameObject);
    }
}
