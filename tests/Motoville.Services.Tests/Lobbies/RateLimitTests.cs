/*
 * Checks the per-player rate limits with the server's normal limits in force. Each test spends an
 * allowance, expects 429 on the next call, and in most cases advances the server's clock to show
 * when calls are accepted again. The last test looks at the raw HTTP answer behind the client's
 * exception.
 */
using Motoville.Services.Client;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Lobbies;

public sealed class RateLimitTests : IAsyncLifetime
{
    private TestServer _server = null!;

    /// <summary>
    /// Limits are normally relaxed for tests; false keeps the strict ones that these tests are
    /// about.
    /// </summary>
    public async Task InitializeAsync() => _server = await TestServer.StartAsync(relaxedLimits: false);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Queries_are_limited_to_one_a_second_per_player_with_a_retry_time()
    {
        using var a = await _server.SignedInClientAsync();
        using var b = await _server.SignedInClientAsync();
        await a.Lobbies.QueryAsync();
        var e = await Assert.ThrowsAsync<LobbyException>(() => a.Lobbies.QueryAsync());
        Assert.Equal(429, e.Status);
        Assert.Equal("rate_limited", e.Reason);
        Assert.NotNull(e.RetryAfter);
        Assert.InRange(e.RetryAfter!.Value, TimeSpan.FromMilliseconds(1), TimeSpan.FromSeconds(1));
        // The other player's query passes while the first is still blocked, so the allowance is
        // per player even from one address.
        await b.Lobbies.QueryAsync();
        _server.Clock.Advance(e.RetryAfter.Value);
        await a.Lobbies.QueryAsync();
    }

    [Fact]
    public async Task Creating_is_limited_to_two_per_six_seconds_and_a_refusal_creates_nothing()
    {
        using var host = await _server.SignedInClientAsync();
        await host.Lobbies.CreateAsync("one", 4);
        await host.Lobbies.CreateAsync("two", 4);
        var e = await Assert.ThrowsAsync<LobbyException>(() => host.Lobbies.CreateAsync("three", 4));
        Assert.Equal(429, e.Status);
        _server.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2, (await host.Lobbies.GetJoinedAsync()).Count);
        // Three seconds have now passed, half the window, and one creation is allowed again: two
        // per six seconds comes back as one every three, not both at the end.
        _server.Clock.Advance(TimeSpan.FromSeconds(2));
        await host.Lobbies.CreateAsync("three", 4);
    }

    [Fact]
    public async Task Heartbeats_allow_five_per_thirty_seconds()
    {
        using var host = await _server.SignedInClientAsync();
        var lobby = await host.Lobbies.CreateAsync("beat", 4);
        for (var i = 0; i < 5; i++) await host.Lobbies.SendHeartbeatAsync(lobby.Id);
        var e = await Assert.ThrowsAsync<LobbyException>(() => host.Lobbies.SendHeartbeatAsync(lobby.Id));
        Assert.Equal(429, e.Status);
        // One thirty-second window shared by five heartbeats gives one back every six seconds.
        _server.Clock.Advance(TimeSpan.FromSeconds(6));
        await host.Lobbies.SendHeartbeatAsync(lobby.Id);
    }

    [Fact]
    public async Task A_rate_limited_answer_carries_a_retry_after_header()
    {
        using var client = await _server.SignedInClientAsync();
        // Spends this player's allowance for the joined list. The raw request below carries the
        // same player's token, so it is the one refused.
        await client.Lobbies.GetJoinedAsync();
        var token = await client.SignIn.AccessTokenAsync((m, s, r, ra, e) => new ServicesException(m, s, r, ra, e), false, CancellationToken.None);
        using var http = _server.RawHttp();
        http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        using var response = await http.GetAsync("v1/lobbies/joined");
        Assert.Equal(429, (int)response.StatusCode);
        // Delta is set only when the header gives a number of seconds and not a date.
        Assert.NotNull(response.Headers.RetryAfter?.Delta);
    }
}
