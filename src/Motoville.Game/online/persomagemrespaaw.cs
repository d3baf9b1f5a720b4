using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.menus.settings;
using Motoville.Net;

namespace Motoville.Game.online;

/// <summary>
/// One per connected peer, owned by that peer: when it starts on its owner it asks the server to spawn the peer's
/// chosen bike ("IdBike") at a random spawn point as the peer's player object. The server runs the spawn. Points
/// with a bike close by are passed over while a clear one is left, so riders do not appear inside each other.
/// </summary>
public sealed class persomagemrespaaw : NetworkBehaviour
{
    public const string SpawnerTag = "Spawner";

    /// <summary>A spawn point with no bike nearer than this, in metres, is clear.</summary>
    public const float ClearRadius = 4f;

    private static readonly InstanceStatic<GameObject[]> SpawnersSlot = new();

    /// <summary>Every object tagged "Spawner", in the order the tag search returned them; shared by all instances.</summary>
    public static GameObject[]? spawners { get => SpawnersSlot.Value; set => SpawnersSlot.Value = value; }

    public SpawnTemplate?[] bikeTemplates = [];

    private bool started;
    private bool requested;
    private GameObject? spawnedBike;

    /// <summary>Maps the stored choice to the bike this peer may ride (the choice, or a free bike while it is locked).</summary>
    public Func<Motoville.Engine.Settings.SettingsStore, int, int>? rideableBike;

    public persomagemrespaaw() =>
        // Asked once when the peer's ride starts (again after a scene reload); the handler gives one bike per peer.
        RegisterServerRpc<ulong, int, int>(nameof(SpawnPlayerServerRpc), OnSpawnPlayer, new ServerCallLimit(3, 0.2f));

    /// <summary>The server's copy: the bike this request spawned, while it exists.</summary>
    public GameObject? SpawnedBike => spawnedBike.Alive();

    protected override void OnStart()
    {
        spawners = FindSpawners();
        started = true;
        RequestBike();
    }

    // The copy may become live on this peer after it started; the owner asks as soon as both are true.
    protected override void OnNetworkSpawn()
    {
        if (started) RequestBike();
    }

    private void RequestBike()
    {
        if (requested || !IsSpawned || !IsOwner) return;
        requested = true;
        int spawner = SpawnerIndex(Context.Random, PointsOf(spawners ?? []), BikePositions());
        int motoID = Context.Settings.GetInt(SettingsKeys.IdBike, SettingsKeys.IdBikeDefault);
        // A bike still locked in the garage is not ridden: the request names the one the access rule allows.
        if (rideableBike is not null) motoID = rideableBike(Context.Settings, motoID);
        SpawnPlayerServerRpc(NetworkManager!.LocalClientId, motoID, spawner);
    }

    /// <summary>The spawn point drawn for a request: uniform over all but the last of the list; 0 with one (or none).</summary>
    public static int SpawnerIndex(GameRandom random, int count) => count > 1 ? random.Range(0, count - 1) : 0;

    /// <summary>
    /// The spawn point drawn for a request among the same points: uniform over those with no bike within
    /// <see cref="ClearRadius"/>, over all of them when none is clear.
    /// </summary>
    public static int SpawnerIndex(GameRandom random, IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> bikes)
    {
        int allowed = points.Count > 1 ? points.Count - 1 : points.Count;
        int clear = 0;
        for (int i = 0; i < allowed; i++) if (IsClear(points[i], bikes)) clear++;
        if (clear == 0) return SpawnerIndex(random, points.Count);
        int pick = random.Range(0, clear);
        for (int i = 0; i < allowed; i++)
            if (IsClear(points[i], bikes) && pick-- == 0) return i;
        return 0;
    }

    /// <summary>
    /// Where the server spawns a request for point <paramref name="asked"/>: there while it is clear (another rider
    /// may have taken it since the peer chose), else at a clear point drawn as above, else where it was asked.
    /// </summary>
    public static int ServerSpawnerIndex(GameRandom random, IReadOnlyList<Vector3> points, IReadOnlyList<Vector3> bikes, int asked)
    {
        if (asked < 0 || asked >= points.Count || IsClear(points[asked], bikes)) return asked;
        int other = SpawnerIndex(random, points, bikes);
        return IsClear(points[other], bikes) ? other : asked;
    }

    private static bool IsClear(Vector3 point, IReadOnlyList<Vector3> bikes)
    {
        // A spawn point that is gone is no place to spawn.
        if (!float.IsFinite(point.X)) return false;
        for (int i = 0; i < bikes.Count; i++)
            if (Vector3.DistanceSquared(point, bikes[i]) < ClearRadius * ClearRadius) return false;
        return true;
    }

    private static Vector3[] PointsOf(GameObject[] points)
    {
        var result = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) result[i] = points[i].Alive()?.Transform.Position ?? new Vector3(float.NaN);
        return result;
    }

    private List<Vector3> BikePositions()
    {
        var result = new List<Vector3>();
        foreach (var bike in Context.Objects.FindObjectsOfType<fisicaandamoto>())
            if (!bike.IsDestroyed) result.Add(bike.Transform.Position);
        return result;
    }

    /// <summary>Asks the server to spawn bike <paramref name="motoID"/> at spawn point <paramref name="spawner"/> for client <paramref name="playerId"/>.</summary>
    public void SpawnPlayerServerRpc(ulong playerId, int motoID, int spawner) =>
        CallServerRpc(nameof(SpawnPlayerServerRpc), playerId, motoID, spawner);

    private void OnSpawnPlayer(ulong playerId, int motoID, int spawner, ServerCallInfo call)
    {
        if (playerId != call.CallerClientId)
        {
            Context.Log.Warning($"SpawnPlayerServerRpc from client {call.CallerClientId} ignored: it asked for client {playerId}.");
            return;
        }
        var template = motoID >= 0 && motoID < bikeTemplates.Length ? bikeTemplates[motoID] : null;
        if (template is null)
        {
            Context.Log.Error($"SpawnPlayerServerRpc from client {playerId}: no bike template {motoID} (there are {bikeTemplates.Length}).");
            return;
        }
        var points = spawners ??= FindSpawners();
        var point = spawner >= 0 && spawner < points.Length ? points[spawner].Alive() : null;
        if (point is null)
        {
            Context.Log.Error($"SpawnPlayerServerRpc from client {playerId}: no spawn point {spawner} (there are {points.Length}).");
            return;
        }
        // One bike per peer: a peer that asks again while its bike is in the ride (it outlives a reload of the
        // scene) gets no second one.
        if (spawnedBike.Alive() is not null || NetworkManager?.GetPlayerObject(playerId)?.GetComponent<fisicaandamoto>() is not null)
        {
            Context.Log.Warning($"SpawnPlayerServerRpc from client {playerId} ignored: its bike is already in the ride.");
            return;
        }

        int clear = ServerSpawnerIndex(Context.Random, PointsOf(points), BikePositions(), spawner);
        if (clear != spawner && points[clear].Alive() is { } free)
        {
            Context.Log.Info($"SpawnPlayerServerRpc from client {playerId}: spawn point {spawner} is taken, spawning at {clear}.");
            point = free;
        }

        var root = Context.Instantiate(template, point.Transform.Position, point.Transform.Rotation);
        var networked = root.GetComponent<NetworkObject>();
        if (networked is null)
        {
            GameObject.Destroy(root);
            Context.Log.Error($"SpawnPlayerServerRpc: bike template '{template.Name}' has no NetworkObject on its root.");
            return;
        }
        if (string.IsNullOrEmpty(networked.TemplateId)) networked.TemplateId = RegisteredIdOf(template) ?? "";
        networked.SpawnAsPlayerObject(playerId, destroyWithScene: false);
        if (!networked.IsSpawned)
        {
            // The library logged why; a bike nobody else can see must not stay behind.
            GameObject.Destroy(root);
            return;
        }
        spawnedBike = root;
    }

    private GameObject[] FindSpawners() => Context.Objects.FindAllWithTag(SpawnerTag).ToArray();

    private string? RegisteredIdOf(SpawnTemplate template)
    {
        foreach (var id in Context.Templates.Ids)
            if (ReferenceEquals(Context.Templates.Get(id), template)) return id;
        return null;
    }
}
