/*
 * Runs a host and its clients side by side and checks what their network managers report from
 * start to shutdown: the order of notifications, who owns player objects, what is torn down, and
 * which spawns are refused. Peers come from a NetCluster, whose frames advance only when a test
 * asks for it through RunUntil, RunFrames or a peer's own Step. Work that belongs to one peer,
 * such as a shutdown or a read of the singleton, goes through that peer's Do. Event lists are
 * compared whole, so an extra, missing or reordered notification fails the test.
 */
using Motoville.Engine.Core;
using Motoville.Net.Tests.Support;

namespace Motoville.Net.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Start_and_connection_notifications_arrive_between_frames_after_subscribing_following_the_start()
    {
        using var cluster = new NetCluster();
        var host = cluster.Add("host");
        host.StartHost();
        // The handlers are attached after StartHost has returned, yet both start notifications are
        // expected. They therefore have to be raised in a later frame and not inside the start
        // call.
        var hostEvents = new List<string>();
        host.Manager.OnServerStarted += () => hostEvents.Add("server started");
        host.Manager.OnClientStarted += () => hostEvents.Add("client started");
        host.Manager.OnClientConnected += id => hostEvents.Add($"connected {id}");

        var client = cluster.Add("client");
        client.StartClient(host);
        var clientEvents = new List<string>();
        client.Manager.OnClientStarted += () => clientEvents.Add("client started");
        client.Manager.OnClientConnected += id => clientEvents.Add($"connected {id}");
        // No frame has been asked for since StartClient, so subscribing alone must not deliver
        // anything.
        Assert.Empty(clientEvents);

        // The host's four entries are its two starts, its own connection as client 0 and the
        // remote one as client 1. The remote client hears only its own id.
        cluster.RunUntil(() => clientEvents.Count == 2 && hostEvents.Count == 4, "notifications");
        Assert.Equal(new[] { "server started", "client started", "connected 0", "connected 1" }, hostEvents);
        Assert.Equal(new[] { "client started", "connected 1" }, clientEvents);
        Assert.True(host.Manager.IsHost && host.Manager.IsServer && host.Manager.IsClient);
        Assert.True(client.Manager.IsClient && !client.Manager.IsServer && !client.Manager.IsHost);
        Assert.Equal(new ulong[] { 0, 1 }, host.Manager.ConnectedClientIds);
    }

    [Fact]
    public void Player_objects_belong_to_their_client_and_are_despawned_everywhere_when_it_disconnects()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        // Kept in a local because the checks below still need the id after this client has shut
        // down.
        ulong leaving = clients[0].Manager.LocalClientId;
        var bike = host.Spawn(Templates.BikeId, owner: leaving, asPlayer: true);
        var other = host.Spawn(Templates.BikeId, owner: clients[1].Manager.LocalClientId, asPlayer: true);
        // Both clients must hold both objects first. Otherwise the null check after the shutdown
        // could pass on a copy that had never arrived.
        cluster.RunUntil(() => clients.All(c => c.Find(bike.NetworkObjectId) is not null && c.Find(other.NetworkObjectId) is not null), "spawns");

        Assert.True(clients[0].Find(bike.NetworkObjectId)!.IsLocalPlayer);
        Assert.False(clients[1].Find(bike.NetworkObjectId)!.IsLocalPlayer);
        Assert.True(clients[1].Find(bike.NetworkObjectId)!.IsPlayerObject);
        Assert.Same(bike, host.Manager.GetPlayerObject(leaving));
        // Fetched before the despawn, when the copy can still be found by id; the component
        // reference is read for its Despawns count afterwards.
        var remoteProbe = clients[1].Copy<SampleComponent>(bike)!;
        var disconnected = new List<ulong>();
        host.Manager.OnClientDisconnected += disconnected.Add;

        clients[0].Do(() => clients[0].Manager.Shutdown());
        // !bike asks whether the engine object has been destroyed; the C# reference itself stays
        // non-null.
        cluster.RunUntil(() => clients[1].Find(bike.NetworkObjectId) is null && !bike, "bike despawned on the host and the other client");
        Assert.Equal(new[] { leaving }, disconnected);
        Assert.Equal(1, remoteProbe.Despawns);
        Assert.NotNull(clients[1].Find(other.NetworkObjectId));
        Assert.Null(host.Manager.GetPlayerObject(leaving));
    }

    [Fact]
    public void The_host_shutting_down_raises_every_clients_disconnected_then_stopped_notifications()
    {
        using var cluster = NetCluster.HostWithClients(2, out var host, out var clients);
        var obj = host.Spawn(Templates.ProbeId);
        cluster.RunUntil(() => clients.All(c => c.Find(obj.NetworkObjectId) is not null), "spawn");
        var events = clients.Select(_ => new List<string>()).ToArray();
        var ids = clients.Select(c => c.Manager.LocalClientId).ToArray();
        for (int i = 0; i < clients.Length; i++)
        {
            // Each handler needs its own list variable. A lambda that used events[i] would share
            // the loop's i, which equals clients.Length by the time the events fire, and would
            // index past the end.
            var list = events[i];
            clients[i].Manager.OnClientDisconnected += id => list.Add($"disconnected {id}");
            clients[i].Manager.OnClientStopped += wasHost => list.Add($"stopped {wasHost}");
        }
        var hostEvents = new List<string>();
        host.Manager.OnServerStopped += wasHost => hostEvents.Add($"server stopped {wasHost}");
        host.Manager.OnClientStopped += wasHost => hostEvents.Add($"client stopped {wasHost}");

        host.Do(() => host.Manager.Shutdown());
        // Asserted with no step in between, so the stop notifications must already be out when Do
        // returns, server before client. Both carry True because this peer was a host; the plain
        // clients below report False.
        Assert.Equal(new[] { "server stopped True", "client stopped True" }, hostEvents);
        Assert.False(obj.IsSpawned);
        host.Host.Step();
        Assert.False(obj); // destroyed at the end of the frame

        cluster.RunUntil(() => events.All(e => e.Count == 2), "clients stop");
        for (int i = 0; i < clients.Length; i++)
        {
            Assert.Equal(new[] { $"disconnected {ids[i]}", "stopped False" }, events[i]);
            Assert.False(clients[i].Manager.IsListening);
        }
        // A client's copies may still await destruction when its stop notification arrives, so two
        // more frames run before the search for leftovers.
        cluster.RunFrames(2);
        Assert.All(clients, c => Assert.Empty(c.Context.Objects.FindObjectsOfType<SampleComponent>()));
    }

    [Fact]
    public void Destroying_the_managers_object_ends_the_game_and_the_singleton_is_per_instance()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        // Singleton gives a different manager depending on whose Do is running, which is what lets
        // several peers live in one process.
        host.Do(() => Assert.Same(host.Manager, NetworkManager.Singleton));
        clients[0].Do(() => Assert.Same(clients[0].Manager, NetworkManager.Singleton));
        Assert.True(host.ManagerObject.SurvivesSceneLoad);
        bool stopped = false;
        clients[0].Manager.OnClientStopped += _ => stopped = true;

        host.Do(() => GameObject.Destroy(host.ManagerObject));
        // The client is never shut down by the test, so its stop notification shows that
        // destroying the host's object ended the session.
        cluster.RunUntil(() => stopped, "client hears the host is gone");
        host.Do(() => Assert.Null(NetworkManager.Singleton));
        Assert.False(host.Manager.IsListening);
    }

    [Fact]
    public void Only_a_running_server_spawns_and_a_template_must_be_registered()
    {
        using var cluster = NetCluster.HostWithClients(1, out var host, out var clients);
        clients[0].Do(() =>
        {
            // Building the object on a client works; Spawn is the call that is refused. It returns
            // normally instead of throwing, so the refusal shows only in IsSpawned and in the log.
            var obj = clients[0].Manager.Instantiate(Templates.ProbeId, default, System.Numerics.Quaternion.Identity)!;
            obj.Spawn();
            Assert.False(obj.IsSpawned);
        });
        Assert.True(clients[0].Logged("only a running server spawns"));
        host.Do(() =>
        {
            // The host is a running server, so the refusal here must come from the other rule: an
            // object assembled by hand has no registered template behind it.
            var go = new GameObject(host.Context, "loose");
            var obj = go.AddComponent<NetworkObject>();
            obj.Spawn();
            Assert.False(obj.IsSpawned);
        });
        Assert.True(host.Logged("is not registered"));
    }
}
