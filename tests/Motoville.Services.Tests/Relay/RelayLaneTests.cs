/*
 * Runs the relay with four receive threads and checks traffic between lanes, what peers are told
 * when the relay stops, and who may hold its port. StartAsync sets lanes and port, BindAsync
 * brings one RelayPeer to the bound state, and PollAll keeps the test's sockets going during
 * waits. The relay tells which lane a peer landed on through LaneOf, by allocation id. Outside
 * Linux one lane is expected, so the tests also allow for that.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;
using Motoville.Services.Relay;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Relay;

/// <summary>The relay spread over several sockets sharing its port.</summary>
public sealed class RelayLaneTests
{
    private const int Lanes = 4;

    /// <summary>
    /// Port 0 leaves the choice to the system; tests that need the real port read it from
    /// RelayEndPoint.
    /// </summary>
    private static Task<TestServer> StartAsync(int port = 0) => TestServer.StartAsync(settings: new Dictionary<string, string?>
    {
        ["Motoville:Relay:ReceiveThreads"] = Lanes.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Motoville:Relay:Port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture),
    });

    /// <summary>
    /// The caller owns the returned peer and disposes it. Peers in alsoPoll are served during the
    /// wait, such as a host whose client is binding.
    /// </summary>
    private static async Task<RelayPeer> BindAsync(TestServer server, RelayData data, Guid allocationId, params RelayPeer[] alsoPoll)
    {
        var peer = new RelayPeer(data, server.Clock);
        var relay = server.Get<RelayServer>();
        // Waits for both views: the socket says it is bound and the relay knows its lane. Callers
        // can therefore use LaneOf right after this without meeting null.
        await Eventually.True(() => peer.Socket.State == RelaySocketState.Bound && relay.LaneOf(allocationId) is not null, "a peer bound",
            each: () =>
            {
                peer.Poll();
                foreach (var other in alsoPoll) other.Poll();
            });
        return peer;
    }

    [Fact]
    public async Task Members_on_different_lanes_reach_each_other_both_ways()
    {
        await using var server = await StartAsync();
        var relay = server.Get<RelayServer>();
        Assert.Equal(OperatingSystem.IsLinux() ? Lanes : 1, relay.LaneCount);
        using var hostPlayer = await server.SignedInClientAsync();
        var allocation = await hostPlayer.Relay.AllocateAsync(8);
        var code = await hostPlayer.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        using var host = await BindAsync(server, RelayData.FromAllocation(allocation, "dtls"), allocation.AllocationId);
        var hostLane = relay.LaneOf(allocation.AllocationId);

        // The kernel picks a client's lane from its address; join until one lands away from the host (with four lanes,
        // eight clients all on the host's lane would be a 1 in 65,536 chance).
        var players = new List<OnlineServices>();
        var clients = new List<(RelayPeer Peer, int Lane)>();
        try
        {
            // With several lanes, joining goes on until there are at least two clients and one of
            // them is off the host's lane, with eight as the limit. With one lane it runs to
            // eight.
            while (clients.Count < 8 && (relay.LaneCount == 1 || clients.All(c => c.Lane == hostLane) || clients.Count < 2))
            {
                var player = await server.SignedInClientAsync();
                players.Add(player);
                var join = await player.Relay.JoinAsync(code);
                // Connected only grows, so a count taken before the join shows when this client
                // has been announced.
                var before = host.Connected.Count;
                var peer = await BindAsync(server, RelayData.FromJoinAllocation(join, "dtls"), join.AllocationId, host);
                await Eventually.True(() => host.Connected.Count > before, "the host told of its client", each: () => PollAll(host, peer));
                clients.Add((peer, relay.LaneOf(join.AllocationId)!.Value));
            }
            // Fails if eight clients all landed on the host's lane, as the messages below would
            // then not cross lanes.
            if (relay.LaneCount > 1) Assert.Contains(clients, c => c.Lane != hostLane);

            for (var i = 0; i < clients.Count; i++)
            {
                // The first byte is the client's index, the second tells direction: 1 to the host,
                // 2 back. Connection id 0 addresses the host.
                Assert.True(clients[i].Peer.Socket.Send(0, [(byte)i, 1], 0, DeliveryMethod.ReliableOrdered));
                clients[i].Peer.Socket.Flush();
            }
            var all = clients.Select(c => c.Peer).Prepend(host).ToArray();
            await Eventually.True(() => host.Received.Count == clients.Count, "every client's message at the host", each: () => PollAll(all));
            // Maps each index byte to the connection id it came from. ToDictionary throws on a
            // repeated key, so a message delivered twice fails here.
            var senders = host.Received.ToDictionary(m => m.Data[0], m => m.From);
            for (var i = 0; i < clients.Count; i++)
            {
                // The host answers each by the connection id its message came with.
                Assert.True(host.Socket.Send(senders[(byte)i], [(byte)i, 2], 0, DeliveryMethod.Unreliable));
            }
            host.Socket.Flush();
            // The count must be exactly one each, and the index byte checked below shows that no
            // client got another's answer.
            await Eventually.True(() => clients.All(c => c.Peer.Received.Count == 1), "every answer at its client", each: () => PollAll(all));
            for (var i = 0; i < clients.Count; i++)
            {
                Assert.True(clients[i].Peer.Received.TryPeek(out var answer));
                Assert.Equal(new byte[] { (byte)i, 2 }, answer.Data);
            }
        }
        finally
        {
            // The clients are disposed here because they were made in a loop; the host and its
            // player have using declarations.
            foreach (var (peer, _) in clients) peer.Dispose();
            foreach (var player in players) player.Dispose();
        }
    }

    // A stopping relay closes its lanes one after another; clients whose host sat on an earlier lane must learn that
    // the relay went, not that their host left.
    [Fact]
    public async Task Clients_on_other_lanes_than_their_host_learn_the_relay_went_when_it_stops()
    {
        // No using here, since the server is disposed in the middle of the test; the flag tells
        // the finally block whether that is still to be done.
        var server = await StartAsync();
        var stopped = false;
        var players = new List<OnlineServices>();
        var peers = new List<RelayPeer>();
        try
        {
            var relay = server.Get<RelayServer>();
            var hostPlayer = await server.SignedInClientAsync();
            players.Add(hostPlayer);
            var allocation = await hostPlayer.Relay.AllocateAsync(8);
            var code = await hostPlayer.Relay.RequestJoinCodeAsync(allocation.AllocationId);
            var host = await BindAsync(server, RelayData.FromAllocation(allocation, "dtls"), allocation.AllocationId);
            peers.Add(host);
            var clients = new List<RelayPeer>();
            // With several lanes three clients are enough; with one lane the loop runs to eight.
            while (clients.Count < 8 && (clients.Count < 3 || relay.LaneCount == 1))
            {
                var player = await server.SignedInClientAsync();
                players.Add(player);
                var join = await player.Relay.JoinAsync(code);
                var peer = await BindAsync(server, RelayData.FromJoinAllocation(join, "dtls"), join.AllocationId, host);
                peers.Add(peer);
                clients.Add(peer);
            }
            // Set before the await, so that a failing disposal is not tried a second time in the
            // finally block.
            stopped = true;
            await server.DisposeAsync();
            var all = peers.ToArray();
            // The server is gone by now; polling goes on so that the sockets take in what it sent
            // while closing.
            await Eventually.True(() => clients.All(c => c.Socket.State == RelaySocketState.Closed), "every client told", each: () => PollAll(all));
            // RelayLost is what sets a vanished relay apart from other reasons to close; the
            // reason is shown if it is not set.
            Assert.All(clients, c => Assert.True(c.Socket.RelayLost, $"closed with \"{c.Socket.CloseReason}\""));
        }
        finally
        {
            foreach (var peer in peers) peer.Dispose();
            foreach (var player in players) player.Dispose();
            if (!stopped) await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task Stopping_closes_every_lane_tells_the_peers_and_frees_the_port()
    {
        var server = await StartAsync();
        var stopped = false;
        RelayPeer? host = null;
        try
        {
            var relay = server.Get<RelayServer>();
            // Read while the server still runs, for the bind after it has stopped.
            var port = server.Services.RelayEndPoint.Port;
            using var hostPlayer = await server.SignedInClientAsync();
            var allocation = await hostPlayer.Relay.AllocateAsync(4);
            host = await BindAsync(server, RelayData.FromAllocation(allocation, "dtls"), allocation.AllocationId);

            stopped = true;
            await server.DisposeAsync();
            Assert.False(relay.AnyLaneRunning);
            // Every lane's socket is closed: the port can be taken alone again.
            using (var alone = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
            {
                // Bind throws if some lane still holds the port, which fails the test.
                alone.Bind(new IPEndPoint(IPAddress.Loopback, port));
            }
            await Eventually.True(() => host.Socket.State == RelaySocketState.Closed, "the host told the relay went", each: host.Poll);
            Assert.True(host.Socket.RelayLost);
        }
        finally
        {
            host?.Dispose();
            if (!stopped) await server.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_port_in_use_is_refused_even_by_another_relay_sharing_its_own_lanes()
    {
        await using var first = await StartAsync();
        var port = first.Services.RelayEndPoint.Port;
        // A second relay on the same port would otherwise join the first one's lanes and take part of its peers.
        var second = await Assert.ThrowsAnyAsync<Exception>(() => StartAsync(port));
        // ToString includes inner exceptions, so the message is found even if the start-up wraps
        // it.
        Assert.Contains("could not listen", second.ToString());

        // Now the port is held by a plain socket that has nothing to do with a relay. It binds to
        // port 0 and the system's choice is read back.
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var held = ((IPEndPoint)holder.LocalEndPoint!).Port;
        var third = await Assert.ThrowsAnyAsync<Exception>(() => StartAsync(held));
        Assert.Contains("could not listen", third.ToString());
    }

    private static void PollAll(params RelayPeer[] peers)
    {
        foreach (var p in peers) p.Poll();
    }
}
