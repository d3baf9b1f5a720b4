/*
 * Checks which registered relay node gets an allocation, and what players are told when no relay
 * is left. InitializeAsync empties the registry of the server's own node and signs in a host.
 * Tests then register nodes with one-letter ids, and Node derives the address from the id, so a
 * result can be compared with Node(id, 0). A test that registers nothing has no live relay.
 */
using Motoville.Services.Client;
using Motoville.Services.Relay;
using Motoville.Services.Relay.Nodes;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Relay.Nodes;

/// <summary>
/// Which relay node a new allocation goes to, with the instance's own relay taken out of the registry and the
/// nodes of each case registered in its place (nothing binds, so their addresses need nobody behind them).
/// </summary>
public sealed class RelayNodeChoiceTests : IAsyncLifetime
{
    private static readonly TimeSpan Live = TimeSpan.FromMinutes(5);
    private TestServer _server = null!;
    private OnlineServices _host = null!;
    private IRelayNodeRegistry _nodes = null!;

    public async Task InitializeAsync()
    {
        // The instance's own heartbeat stays out of the way: it registered once at start and is removed below.
        _server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Motoville:Relay:HeartbeatSeconds"] = "60",
            ["Motoville:Relay:NodeTimeoutSeconds"] = "120",
        });
        _nodes = _server.Get<IRelayNodeRegistry>();
        // This has to follow the server's start, which is when the node was registered.
        await _nodes.RemoveAsync(_server.Get<RelayEndpoint>().NodeId, CancellationToken.None);
        _host = await _server.SignedInClientAsync();
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        await _server.DisposeAsync();
    }

    private static RelayNode Node(string id, long load) => new(id, "127.0.0." + (id[0] - 'a' + 2), 40000 + id[0], load);

    /// <summary>
    /// In the second case b has the smallest load but has run out, so c with 2 wins over a with 3.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // nodes as id:load (a "!" marks one whose registration has run out), then the node expected
        { "a:3 b:1 c:2", "b" },
        { "a:3 b:1! c:2", "c" },
        { "a:0", "a" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task An_allocation_goes_to_the_least_loaded_live_node(string nodes, string expected)
    {
        foreach (var entry in nodes.Split(' '))
        {
            // For "b:1!" dead is true, and the parts without the mark are "b" and "1".
            var dead = entry.EndsWith('!');
            var parts = entry.TrimEnd('!').Split(':');
            await _nodes.RegisterAsync(Node(parts[0], long.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
                dead ? TimeSpan.FromMilliseconds(1) : Live, CancellationToken.None);
        }
        // A registration of one millisecond may still be live right after the loop, so allocating
        // at once could pick the dead node. The second case waits until 2 of its 3 nodes are
        // listed.
        await Eventually.True(() => _nodes.ListLiveAsync(CancellationToken.None).Result.Count == nodes.Split(' ').Count(e => !e.EndsWith('!')),
            "the run-out registrations are gone");

        var allocation = await _host.Relay.AllocateAsync(4);

        // The load is left at 0 because only host and port are compared.
        var chosen = Node(expected, 0);
        Assert.Equal((chosen.Host, chosen.Port), (allocation.RelayHost, allocation.RelayPort));
        // The stored allocation must name the same node as the address given to the player.
        var stored = await _server.Get<AllocationService>().LiveAsync(allocation.AllocationId, CancellationToken.None);
        Assert.Equal(expected, stored!.RelayNodeId);
    }

    [Fact]
    public async Task Allocations_between_two_heartbeats_spread_over_equal_nodes()
    {
        await _nodes.RegisterAsync(Node("a", 0), Live, CancellationToken.None);
        await _nodes.RegisterAsync(Node("b", 0), Live, CancellationToken.None);
        var ports = new List<int>();
        for (var i = 0; i < 10; i++) ports.Add((await _host.Relay.AllocateAsync(4)).RelayPort);
        // Both nodes registered with load 0 and are not registered again, so an even split needs
        // the choice to take account of the allocations already made.
        Assert.Equal(5, ports.Count(p => p == Node("a", 0).Port));
        Assert.Equal(5, ports.Count(p => p == Node("b", 0).Port));
    }

    [Fact]
    public async Task Without_a_live_relay_allocating_is_refused_with_a_time_to_retry()
    {
        var e = await Assert.ThrowsAsync<RelayException>(() => _host.Relay.AllocateAsync(4));
        Assert.Equal(503, e.Status);
        Assert.Equal("no_relay", e.Reason);
        Assert.NotNull(e.RetryAfter);
    }

    [Fact]
    public async Task Joining_a_room_whose_relay_went_away_says_so()
    {
        await _nodes.RegisterAsync(Node("a", 0), Live, CancellationToken.None);
        var allocation = await _host.Relay.AllocateAsync(4);
        var code = await _host.Relay.RequestJoinCodeAsync(allocation.AllocationId);
        // The code was issued while the node was live; the relay goes away between that and the
        // join.
        await _nodes.RemoveAsync("a", CancellationToken.None);
        using var guest = await _server.SignedInClientAsync();

        var e = await Assert.ThrowsAsync<RelayException>(() => guest.Relay.JoinAsync(code));
        Assert.Equal(410, e.Status);
        Assert.Equal("the room's relay went away", e.Message);
    }
}
