/*
 * Checks how a lobby ages when its host stops sending heartbeats: first it leaves query results,
 * and much later it is deleted. Time moves only when a test advances the server's clock, and the
 * deletion test also runs the sweep by hand.
 */
using Motoville.Services.Client;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Lobbies;

public sealed class LobbyExpiryTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_lobby_without_heartbeats_drops_out_of_queries_and_returns_with_one()
    {
        using var host = await _server.SignedInClientAsync();
        var lobby = await host.Lobbies.CreateAsync("quiet", 4);
        // The two steps put the checks at 29 and 31 seconds after creation, one on each side of a
        // 30-second limit.
        _server.Clock.Advance(TimeSpan.FromSeconds(29));
        Assert.Contains((await host.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
        _server.Clock.Advance(TimeSpan.FromSeconds(2));
        Assert.DoesNotContain((await host.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
        // Inactive is not gone: members can still reach it, and a heartbeat lists it again.
        Assert.Equal(lobby.Id, (await host.Lobbies.GetAsync(lobby.Id)).Id);
        await host.Lobbies.SendHeartbeatAsync(lobby.Id);
        Assert.Contains((await host.Lobbies.QueryAsync()).Results, l => l.Id == lobby.Id);
    }

    [Fact]
    public async Task A_lobby_inactive_for_an_hour_is_deleted()
    {
        using var host = await _server.SignedInClientAsync();
        var kept = await host.Lobbies.CreateAsync("kept", 4);
        var dropped = await host.Lobbies.CreateAsync("dropped", 4);
        _server.Clock.Advance(TimeSpan.FromMinutes(30));
        await host.Lobbies.SendHeartbeatAsync(kept.Id);
        // At the sweep "dropped" has been silent for 60 minutes 31 seconds, but "kept" for only 30
        // minutes 31 seconds. So "kept" is already inactive too, and survives because inactivity
        // alone doesn't delete.
        _server.Clock.Advance(TimeSpan.FromMinutes(30) + TimeSpan.FromSeconds(31));
        await _server.SweepAsync();
        var e = await Assert.ThrowsAsync<LobbyException>(() => host.Lobbies.GetAsync(dropped.Id));
        Assert.Equal(404, e.Status);
        Assert.Equal(kept.Id, (await host.Lobbies.GetAsync(kept.Id)).Id);
        // The joined list must lose the deleted lobby as well, not merely fail when it is fetched
        // by id.
        Assert.Equal([kept.Id], await host.Lobbies.GetJoinedAsync());
    }
}
