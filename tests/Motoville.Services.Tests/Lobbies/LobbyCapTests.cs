/*
 * Checks the limits that hold across players: active lobbies per address, lobbies stored in total,
 * and creation rate per address. Each test starts its own server with one or more settings
 * lowered, fills the allowance with several signed-in players, and expects the next creation to
 * fail with 429. The reason tells the limits apart: too_many_lobbies for the two caps,
 * rate_limited for the rate.
 */
using Motoville.Services.Client;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Lobbies;

/// <summary>Every test client comes from 127.0.0.1, so these are one address making many anonymous players.</summary>
public sealed class LobbyCapTests
{
    /// <summary>
    /// Asserts the parts common to both cap refusals and hands back the exception, so callers can
    /// check the reason and use the retry time.
    /// </summary>
    private static async Task<LobbyException> CreateRefusedAsync(OnlineServices who, string name)
    {
        var e = await Assert.ThrowsAsync<LobbyException>(() => who.Lobbies.CreateAsync(name, 4));
        Assert.Equal(429, e.Status);
        Assert.NotNull(e.RetryAfter);
        return e;
    }

    [Fact]
    public async Task One_address_hosts_a_limited_number_of_active_lobbies_however_many_players_it_signs_in()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Motoville:Lobby:MaxPerAddress"] = "3" });
        var players = new List<OnlineServices>();
        try
        {
            for (var i = 0; i < 4; i++) players.Add(await server.SignedInClientAsync());
            // Three different players host one lobby each, so the fourth player's refusal can't
            // come from anything that player has already created.
            for (var i = 0; i < 3; i++) await players[i].Lobbies.CreateAsync("Sala" + i + "\u200B", 4);
            var refused = await CreateRefusedAsync(players[3], "Extra\u200B");
            Assert.Equal("too_many_lobbies", refused.Reason);
            Assert.InRange(refused.RetryAfter!.Value, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(30));

            // A lobby whose heartbeats stopped no longer counts.
            server.Clock.Advance(refused.RetryAfter.Value);
            // Waiting exactly the advertised retry time must be enough, which ties RetryAfter to
            // the moment an earlier lobby stops counting.
            await players[3].Lobbies.CreateAsync("Extra\u200B", 4);
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }

    [Fact]
    public async Task The_service_stops_creating_lobbies_at_its_total_and_resumes_when_some_are_deleted()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Motoville:Lobby:MaxStored"] = "2" });
        using var a = await server.SignedInClientAsync();
        using var b = await server.SignedInClientAsync();
        var first = await a.Lobbies.CreateAsync("Um\u200B", 4);
        await b.Lobbies.CreateAsync("Dois\u200B", 4);
        var refused = await CreateRefusedAsync(b, "Tres\u200B");
        Assert.Equal("too_many_lobbies", refused.Reason);
        // Deleting one of two stored lobbies frees a place at once; the clock is not moved here.
        await a.Lobbies.DeleteAsync(first.Id);
        await b.Lobbies.CreateAsync("Tres\u200B", 4);
    }

    public static TheoryData<string> CreatingCalls => new() { "lobby", "allocation" };

    [Theory]
    [MemberData(nameof(CreatingCalls))]
    public async Task Creating_is_limited_per_address_as_well_as_per_player(string what)
    {
        // The lobby cap is raised to 100 so that it can't refuse first; the sixth call then meets
        // only the 5-per-60 address rate.
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Motoville:RateLimits:lobbyCreateAddress"] = "5/60",
            ["Motoville:RateLimits:relayAllocateAddress"] = "5/60",
            ["Motoville:Lobby:MaxPerAddress"] = "100",
        });
        var players = new List<OnlineServices>();
        try
        {
            Task Create(OnlineServices p, int i) => what == "lobby" ? p.Lobbies.CreateAsync("Sala" + i + "\u200B", 4) : p.Relay.AllocateAsync(4);
            for (var i = 0; i < 6; i++) players.Add(await server.SignedInClientAsync());
            for (var i = 0; i < 5; i++) await Create(players[i], i);
            // ThrowsAnyAsync accepts derived exceptions, needed because the lobby and relay calls
            // each raise their own type.
            var e = await Assert.ThrowsAnyAsync<ServicesException>(() => Create(players[5], 5));
            Assert.Equal(429, e.Status);
            Assert.Equal("rate_limited", e.Reason);
            Assert.NotNull(e.RetryAfter);
        }
        finally
        {
            foreach (var p in players) p.Dispose();
        }
    }
}
