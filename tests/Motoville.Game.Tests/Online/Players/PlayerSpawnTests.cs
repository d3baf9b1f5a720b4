using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Game.bike;
using Motoville.Game.online;
using Motoville.Net;

namespace Motoville.Game.Tests.Online.Players;

[Collection(Motoville.Game.Tests.support.RealTimeNetworkCollection.Name)]
public class PlayerSpawnTests
{
    // Each peer's own request spawns its bike at one of the first two spawn points, as its player object; the
    // other peer's copy is remote there and carries a plate with the owner's name; the own bike carries none.
    [Fact]
    public void Each_peer_rides_its_own_bike_from_a_spawner_and_sees_the_others_name()
    {
        // 20 two-byte letters: 40 bytes, more than the 29 the bike's name holds; 14 whole letters fit.
        string longName = new('ñ', 20);
        using var ride = new PlayersRide("Ana", longName);
        var host = ride.HostPeer;
        var client = ride.ClientPeer;
        ulong clientId = client.LocalClientId;
        Assert.NotEqual(NetworkManager.ServerClientId, clientId);

        foreach (var peer in new[] { host, client })
        {
            peer.Do(() =>
            {
                var own = fisicaandamoto.Owner!;
                Assert.True(own.NetworkObject!.IsLocalPlayer, "own bike is not this peer's player object");
                Assert.Equal(peer.Manager.LocalClientId, own.OwnerClientId);
                Assert.Null(own.NamePlate);
                var flat = new Vector2(own.Transform.Position.X, own.Transform.Position.Z);
                float nearest = PlayersPeer.SpawnPoints.Take(2).Min(p => Vector2.Distance(flat, new Vector2(p.X, p.Z)));
                Assert.True(nearest < 1.5f, $"own bike at {own.Transform.Position}, not at one of the first spawn points");
            });
        }

        // The server holds each peer's bike as that peer's player object.
        host.Do(() =>
        {
            Assert.Equal(host.BikeOf(clientId)!.NetworkObjectId, host.Manager.GetPlayerObject(clientId)!.NetworkObjectId);
            Assert.Equal(fisicaandamoto.Owner!.NetworkObjectId, host.Manager.GetPlayerObject(NetworkManager.ServerClientId)!.NetworkObjectId);
        });

        string cut = new('ñ', 14);
        ride.RunUntil(() => PlateText(client, NetworkManager.ServerClientId) == "Ana" && PlateText(host, clientId) == cut, "plates show the names");
        host.Do(() => Assert.Equal(28, System.Text.Encoding.UTF8.GetByteCount(host.BikeOf(clientId)!.playerName.Value.Value)));
        Assert.False(host.Context.Log.Contains("refused") || client.Context.Log.Contains("refused"), host.LastLines() + client.LastLines());
    }

    // The plate of a remote bike hangs 2.5 m above it and faces away from the chase camera as it moves.
    [Fact]
    public void Remote_plates_hang_over_the_bike_and_face_away_from_the_camera()
    {
        using var ride = new PlayersRide();
        var client = ride.ClientPeer;
        var cameraPositions = new[] { new Vector3(4f, 1f, -6f), new Vector3(-3f, 9f, 2f) };
        // The chase camera is held still so the test places it.
        var camera = client.Read(() => client.Context.Objects.FindObjectOfType<Game.cameras.filmagens>()!);
        client.Do(() => camera.target = null);
        foreach (var at in cameraPositions)
        {
            client.Do(() => camera.Transform.Position = at);
            ride.RunFrames(2);
            client.Do(() =>
            {
                var remote = client.BikeOf(NetworkManager.ServerClientId)!;
                var label = remote.NamePlate!.Transform.GetChild(0);
                var expected = remote.Transform.Position + new Vector3(0f, ShowNames.PlateHeight, 0f);
                Assert.True(Vector3.Distance(expected, label.Position) < 0.05f, $"plate at {label.Position}, bike at {remote.Transform.Position}");
                var away = Vector3.Normalize(label.Position - at);
                Assert.True(Vector3.Dot(label.Forward, away) > 0.999f, $"plate faces {label.Forward}, away from camera is {away}");
            });
        }
    }

    [Fact]
    public void The_last_spawn_point_is_never_drawn_and_the_others_equally()
    {
        var random = new GameRandom(7);
        Assert.Equal(0, persomagemrespaaw.SpawnerIndex(random, 1));
        Assert.Equal(0, persomagemrespaaw.SpawnerIndex(random, 0));
        var counts = new int[4];
        for (int i = 0; i < 3000; i++) counts[persomagemrespaaw.SpawnerIndex(random, 4)]++;
        Assert.Equal(0, counts[3]);
        for (int k = 0; k < 3; k++) Assert.InRange(counts[k], 850, 1150);
    }

    // Out-of-range requests, a request for somebody else and a second request all leave the ride as it was.
    [Fact]
    public void The_server_refuses_bad_and_repeated_spawn_requests()
    {
        using var ride = new PlayersRide();
        var host = ride.HostPeer;
        var client = ride.ClientPeer;
        ulong clientId = client.LocalClientId;

        host.Do(() =>
        {
            var request = OwnRequest(host);
            request.SpawnPlayerServerRpc(NetworkManager.ServerClientId, 99, 0);
            request.SpawnPlayerServerRpc(NetworkManager.ServerClientId, 0, 7);
            request.SpawnPlayerServerRpc(NetworkManager.ServerClientId, 0, 0);
        });
        client.Do(() => OwnRequest(client).SpawnPlayerServerRpc(NetworkManager.ServerClientId, 0, 0));
        client.Do(() => OwnRequest(client).SpawnPlayerServerRpc(clientId, 0, 1));
        ride.RunUntil(() => host.Context.Log.Contains($"SpawnPlayerServerRpc from client {clientId} ignored: its bike"), "the client's repeat reaches the server");

        Assert.True(host.Context.Log.Contains("no bike template 99"));
        Assert.True(host.Context.Log.Contains("no spawn point 7"));
        Assert.True(host.Context.Log.Contains($"from client {clientId} ignored: it asked for client 0"));
        Assert.Equal(2, host.Bikes.Count);
        Assert.Equal(2, client.Bikes.Count);
    }

    private static string? PlateText(PlayersPeer peer, ulong owner) => peer.Read(() =>
        peer.BikeOf(owner)?.NamePlate?.Transform.GetChild(0).GameObject.GetComponent<Engine.Graphics.TextMesh>()?.Text);

    private static persomagemrespaaw OwnRequest(PlayersPeer peer) =>
        peer.Context.Objects.FindObjectsOfType<persomagemrespaaw>().Single(r => r.IsOwner);
}
