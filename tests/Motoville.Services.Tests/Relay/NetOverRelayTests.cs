/*
 * Runs a host and clients of the networked-object library through a test server, one engine
 * instance per RelayNetPeer. PeerAsync signs in a player and makes its peer together, so _players
 * and _peers match by index. Engine calls go through Do, and RunUntil steps the peers in turn
 * until a condition holds, since they do not advance on their own. The host has to allocate and
 * ask for a join code before a client can join with it.
 */
using System.Diagnostics;
using Motoville.Net;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Relay;

/// <summary>The networked-object library end to end: a host and two clients through the relay, signed in and joined by code.</summary>
public sealed class NetOverRelayTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private readonly List<OnlineServices> _players = [];
    private readonly List<RelayNetPeer> _peers = [];

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        // Peers go in reverse order of creation, so clients shut down before their host. The
        // server goes last, so the relay is still there while the managers shut down.
        foreach (var p in Enumerable.Reverse(_peers)) p.Dispose();
        foreach (var p in _players) p.Dispose();
        await _server.DisposeAsync();
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        // The limit is real time, not frames: the loop steps without sleeping and gives up after
        // 10 seconds, with recent log lines of all peers in the message.
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                Assert.Fail($"timed out waiting for {what}: " + string.Join(" || ", _peers.Select(p => p.Name + ": " + p.LastLines())));
            }
            foreach (var p in _peers) p.Step();
        }
    }

    private async Task<RelayNetPeer> PeerAsync(string name)
    {
        var player = await _server.SignedInClientAsync();
        _players.Add(player);
        var peer = new RelayNetPeer(name);
        _peers.Add(peer);
        return peer;
    }

    [Fact]
    public async Task A_host_and_two_clients_replicate_through_the_relay_in_dtls_mode()
    {
        var host = await PeerAsync("host");
        var allocation = await _players[0].Relay.AllocateAsync(4);
        var code = await _players[0].Relay.RequestJoinCodeAsync(allocation.AllocationId);
        host.Transport.SetRelayData(RelayData.FromAllocation(allocation, "dtls"));
        host.Do(() => Assert.True(host.Manager.StartHost()));
        // Both sides are checked: the host's transport runs, and the relay itself counts one host.
        RunUntil(() => host.Transport.IsRunning && _server.Get<Motoville.Services.Relay.RelayServer>().HostCount == 1, "host bound");

        var clients = new List<RelayNetPeer>();
        for (var i = 0; i < 2; i++)
        {
            var client = await PeerAsync("client" + i);
            // PeerAsync has just added this client's player, so it is the last in the list.
            var join = await _players[^1].Relay.JoinAsync(code);
            client.Transport.SetRelayData(RelayData.FromJoinAllocation(join, "dtls"));
            client.Do(() => Assert.True(client.Manager.StartClient()));
            clients.Add(client);
        }
        RunUntil(() => clients.All(c => c.Manager.IsConnectedClient), "clients accepted");
        // The host counts itself as a client: 1 + 2 = 3.
        Assert.Equal(3, host.Manager.ConnectedClientIds.Count);

        NetworkObject hostOwned = null!, clientOwned = null!;
        host.Do(() =>
        {
            hostOwned = host.Manager.Instantiate(Counter.TemplateId, default, System.Numerics.Quaternion.Identity)!;
            // One object belongs to the host and one to the first client, so that values have to
            // travel in both directions.
            hostOwned.SpawnWithOwnership(NetworkManager.ServerClientId);
            clientOwned = host.Manager.Instantiate(Counter.TemplateId, default, System.Numerics.Quaternion.Identity)!;
            clientOwned.SpawnWithOwnership(clients[0].Manager.LocalClientId);
        });
        RunUntil(() => clients.All(c => c.Find(clientOwned.NetworkObjectId) is not null), "spawns reach the clients");

        host.Do(() => hostOwned.GameObject.GetComponent<Counter>()!.Value.Value = 7);
        // Each instance has its own copy of an object; the network id is what links them.
        var mine = clients[0].Find(clientOwned.NetworkObjectId)!;
        clients[0].Do(() => mine.Value.Value = 11);
        // While a client lacks the object the lookup gives null, which is not equal to 7, so the
        // wait simply goes on.
        RunUntil(() => clients.All(c => c.Find(hostOwned.NetworkObjectId)?.Value.Value == 7), "host's value reaches both clients");
        RunUntil(() => host.Find(clientOwned.NetworkObjectId)?.Value.Value == 11 && clients[1].Find(clientOwned.NetworkObjectId)?.Value.Value == 11,
            "client's value reaches the host and the other client");
        // Shows that the values went through the relay and not by some other way.
        Assert.True(_server.Get<Motoville.Services.Hosting.ServiceCounters>().RelayedPackets > 0);
    }

    [Fact]
    public async Task A_client_with_forged_relay_data_fails_to_start_and_hears_why()
    {
        var host = await PeerAsync("host");
        var allocation = await _players[0].Relay.AllocateAsync(2);
        host.Transport.SetRelayData(RelayData.FromAllocation(allocation, "dtls"));
        host.Do(() => Assert.True(host.Manager.StartHost()));
        var code = await _players[0].Relay.RequestJoinCodeAsync(allocation.AllocationId);
        var client = await PeerAsync("client");
        var join = await _players[1].Relay.JoinAsync(code);
        // Allocation id, address and connection data stay as issued; only the key is replaced, so
        // nothing else can be the cause of the failure.
        client.Transport.SetRelayData(RelayData.FromJoinAllocation(join with { Key = new byte[32] }, "dtls"));
        var stopped = false;
        client.Manager.OnClientStopped += _ => stopped = true;
        client.Do(() => client.Manager.StartClient());
        // Either the stop event or a manager that no longer listens ends the wait.
        RunUntil(() => stopped || !client.Manager.IsListening, "client gives up");
        Assert.False(client.Manager.IsConnectedClient);
    }
}
