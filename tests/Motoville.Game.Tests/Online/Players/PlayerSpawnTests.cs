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
        // The chase camera is held still so the test places it: nothing follows, and the bike's own choice of
        // what to follow is off.
        var camera = client.Read(() => client.Context.Objects.FindObjectOfType<Game.cameras.filmagens>()!);
        client.Do(() =>
        {
            foreach (var selector in client.Context.Objects.FindObjectsOfType<Game.bike.quantidadefps>()) selector.Enabled = false;
            camera.target = null;
        });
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

    // Points along a street 10 m apart; the last one is never drawn.
    private static readonly Vector3[] Street = [new(0f, 0f, 0f), new(10f, 0f, 0f), new(20f, 0f, 0f), new(30f, 0f, 0f)];

    public static TheoryData<Vector3[], int[]> BikesAndDrawnPoints => new()
    {
        { [], [0, 1, 2] },
        { [new(0.5f, 0f, 0f)], [1, 2] },
        { [new(10f, 0f, 3.9f), new(20f, 0.3f, 0f)], [0] },
        // 4.1 m away is clear.
        { [new(0f, 0f, 4.1f)], [0, 1, 2] },
        // Every point taken: drawn as if none were (the free last point still is not used).
        { [new(0f, 0f, 1f), new(10f, 0f, 1f), new(20f, 0f, 1f)], [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(BikesAndDrawnPoints))]
    public void A_spawn_point_with_a_bike_within_4_m_is_passed_over_while_another_is_clear(Vector3[] bikes, int[] drawn)
    {
        var random = new GameRandom(11);
        var seen = new SortedSet<int>();
        for (int i = 0; i < 300; i++) seen.Add(persomagemrespaaw.SpawnerIndex(random, Street, bikes));
        Assert.Equal(drawn, seen);

        // The server keeps a clear asked-for point, moves a taken one to a clear one, and keeps it when none is.
        bool Clear(int point) => bikes.All(b => Vector3.Distance(b, Street[point]) >= persomagemrespaaw.ClearRadius);
        bool anyClear = Clear(0) || Clear(1) || Clear(2);
        foreach (int asked in new[] { 0, 1, 2 })
        {
            int at = persomagemrespaaw.ServerSpawnerIndex(random, Street, bikes, asked);
            if (Clear(asked) || !anyClear) Assert.Equal(asked, at);
            else Assert.True(Clear(at) && at < 3, $"asked {asked}, spawned at {at}");
        }
    }

    // A rider who asks for the point another bike stands on is put on a clear one by the server.
    [Fact]
    public void The_server_spawns_a_rider_clear_of_the_bike_standing_on_the_point_asked_for()
    {
        using var ride = new PlayersRide();
        var host = ride.HostPeer;
        var client = ride.ClientPeer;
        ulong clientId = client.LocalClientId;
        var taken = PlayersPeer.SpawnPoints[0];

        host.Do(() => fisicaandamoto.Owner!.Transform.Position = new Vector3(40f, 0.35f, 40f));
        client.Do(() => fisicaandamoto.Owner!.Transform.Position = taken);
        ride.RunUntil(() => host.Read(() => Vector3.Distance(host.BikeOf(clientId)!.Transform.Position, taken) < 1f), "the client's bike on the first point");

        host.Do(() => fisicaandamoto.Owner!.NetworkObject!.Despawn(true));
        ride.RunUntil(() => host.OwnBike is null, "the host's bike gone");
        host.Do(() => OwnRequest(host).SpawnPlayerServerRpc(NetworkManager.ServerClientId, 0, 0));
        ride.RunUntil(() => host.OwnBike is not null, "the host's new bike");

        host.Do(() =>
        {
            var mine = fisicaandamoto.Owner!.Transform.Position;
            var theirs = host.BikeOf(clientId)!.Transform.Position;
            Assert.True(Vector3.Distance(mine, theirs) > persomagemrespaaw.ClearRadius, $"spawned at {mine}, {Vector3.Distance(mine, theirs):F1} m from the other bike");
            Assert.True(Vector3.Distance(mine, PlayersPeer.SpawnPoints[1]) < 1.5f, $"spawned at {mine}, not on the clear point");
        });
    }

    // However near or far the camera on screen is, a remote plate faces it and keeps a sane share of the screen.
    [Theory]
    [InlineData(1.2f, 60f)]
    [InlineData(7f, 62f)]
    [InlineData(60f, 62f)]
    public void A_remote_plate_faces_the_camera_on_screen_and_keeps_a_sane_size(float distance, float fov)
    {
        using var ride = new PlayersRide();
        var client = ride.ClientPeer;
        // A camera drawn over the chase camera, as the front and rider's-eye cameras are.
        var view = client.Read(() =>
        {
            var go = new GameObject(client.Context, "FrontView");
            var camera = go.AddComponent<Engine.Graphics.Camera>();
            camera.Depth = 1f;
            camera.FieldOfView = fov;
            return camera;
        });
        ride.RunFrames(2);
        client.Do(() =>
        {
            var remote = client.BikeOf(NetworkManager.ServerClientId)!;
            var plateAt = remote.Transform.Position + new Vector3(0f, ShowNames.PlateHeight, 0f);
            view.Transform.Position = plateAt + new Vector3(0.3f, -0.4f, -distance);
        });
        ride.RunFrames(2);
        client.Do(() =>
        {
            var label = client.BikeOf(NetworkManager.ServerClientId)!.NamePlate!.Transform.GetChild(0);
            var text = label.GameObject.GetComponent<Engine.Graphics.TextMesh>()!;
            var away = label.Position - view.Transform.Position;
            Assert.True(Vector3.Dot(label.Forward, Vector3.Normalize(away)) > 0.999f, $"plate faces {label.Forward}, away from the view is {away}");
            float height = (text.LineHeight + 2f * text.Padding * text.CharacterSize) * label.LossyScale.Y;
            float screen = 2f * away.Length() * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
            Assert.InRange(height / screen, ShowNames.MinScreenShare * 0.95f, ShowNames.MaxScreenShare * 1.05f);
        });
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
