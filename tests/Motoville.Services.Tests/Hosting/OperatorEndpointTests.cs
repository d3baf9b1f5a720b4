/*
 * Covers what an operator can ask of a running server, and who may ask. Each test starts its own
 * server and reads health, health/detail or metrics through GetAsync, with or without a bearer
 * token. Two tests also wrap the in-memory store in an InterceptedStore that throws when a listing
 * method is called, so a request that falls back to scanning the store fails instead of merely
 * being slow.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Motoville.Services.Lobbies;
using Motoville.Services.Storage;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Hosting;

public sealed class OperatorEndpointTests
{
    private const string Token = "ops-token-for-the-tests-0123456789";

    private static readonly Dictionary<string, string?> WithToken = new() { ["Motoville:OperatorToken"] = Token };

    /// <summary>
    /// A null token sends no Authorization header. The body is read before the response is
    /// disposed, so callers get plain values to compare.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Body)> GetAsync(TestServer server, string path, string? token)
    {
        using var http = server.RawHttp();
        if (token is not null) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.GetAsync(path);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Plain_health_is_open_and_says_nothing_about_the_inside()
    {
        await using var server = await TestServer.StartAsync(settings: WithToken);
        var (status, body) = await GetAsync(server, "health", null);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("{\"status\":\"ok\"}", body);
    }

    /// <summary>
    /// The upper-case row differs from the configured token only in letter case and is still
    /// refused, so the comparison is case-sensitive.
    /// </summary>
    public static TheoryData<string, string?, HttpStatusCode> Guarded => new()
    {
        { "metrics", null, HttpStatusCode.Unauthorized },
        { "metrics", "wrong-token-wrong-token-wrong", HttpStatusCode.Unauthorized },
        { "metrics", Token, HttpStatusCode.OK },
        { "health/detail", null, HttpStatusCode.Unauthorized },
        { "health/detail", Token.ToUpperInvariant(), HttpStatusCode.Unauthorized },
        { "health/detail", Token, HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Guarded))]
    public async Task Counters_and_detailed_health_need_the_operator_token(string path, string? token, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(settings: WithToken);
        Assert.Equal(expected, (await GetAsync(server, path, token)).Status);
    }

    [Fact]
    public async Task Without_a_configured_token_the_operator_endpoints_stay_closed()
    {
        await using var server = await TestServer.StartAsync();
        // Even the token that other tests configure gets 403 here. That sets a server with no
        // token configured apart from one that was given a wrong token, which answers 401.
        foreach (var token in new[] { null, "", Token })
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await GetAsync(server, "metrics", token)).Status);
            Assert.Equal(HttpStatusCode.Forbidden, (await GetAsync(server, "health/detail", token)).Status);
        }
    }

    [Fact]
    public async Task Metrics_are_counted_as_things_happen_and_never_read_from_the_store()
    {
        // Listing the store fails here: the counters must not need it.
        await using var server = await TestServer.StartAsync(settings: WithToken, store: clock => new InterceptedStore(new InMemoryServiceStore(clock),
            method => method is nameof(IServiceStore.ListLobbiesAsync) or nameof(IServiceStore.ListAllocationsAsync)
                ? throw new InvalidOperationException("the counters read the store")
                : Task.CompletedTask));
        // Each step below moves one counter: two sign-ins, one lobby created, one join, one
        // allocation, one deletion. The host is a member of its own lobby without adding to
        // lobbyJoins, which therefore stays at 1.
        using var host = await server.SignedInClientAsync();
        using var guest = await server.SignedInClientAsync();
        var lobby = await host.Lobbies.CreateAsync("Sala\u200B", 4);
        await guest.Lobbies.JoinByIdAsync(lobby.Id);
        await host.Relay.AllocateAsync(4);
        await host.Lobbies.DeleteAsync(lobby.Id);

        // Read after the lobby has been deleted, so lobbiesCreated and lobbyJoins must be running
        // totals and not a count of what exists now.
        var (status, body) = await GetAsync(server, "metrics", Token);
        Assert.Equal(HttpStatusCode.OK, status);
        using var json = JsonDocument.Parse(body);
        var root = json.RootElement;
        Assert.Equal(2, root.GetProperty("signIns").GetInt64());
        Assert.Equal(1, root.GetProperty("lobbiesCreated").GetInt64());
        Assert.Equal(1, root.GetProperty("lobbyJoins").GetInt64());
        Assert.Equal(1, root.GetProperty("lobbiesDeleted").GetInt64());
        Assert.Equal(1, root.GetProperty("allocationsCreated").GetInt64());
        // Every kind of relay refusal has its own counter, zero or not.
        foreach (var name in new[] { "forgedBind", "sourceBusy", "relayBusy", "unknownAllocation", "removedByHost" })
        {
            // GetProperty throws when the name is missing, so a counter that is left out fails the
            // test just as a wrong value does.
            Assert.Equal(0, root.GetProperty("refusals").GetProperty(name).GetInt64());
        }
        Assert.Equal(0, root.GetProperty("drops").GetProperty("unboundDatagram").GetInt64());
    }

    [Fact]
    public async Task Joined_lobbies_come_from_the_players_own_index()
    {
        await using var server = await TestServer.StartAsync(store: clock => new InterceptedStore(new InMemoryServiceStore(clock),
            method => method == nameof(IServiceStore.ListLobbiesAsync) ? throw new InvalidOperationException("joined scanned every lobby") : Task.CompletedTask));
        using var host = await server.SignedInClientAsync();
        using var guest = await server.SignedInClientAsync();
        var ids = new List<string>();
        // The host belongs to all 30 lobbies and the guest to just two, so an answer that mixed up
        // the players or returned every lobby would show.
        for (var i = 0; i < 30; i++) ids.Add((await host.Lobbies.CreateAsync("Sala" + i + "\u200B", 4)).Id);
        await guest.Lobbies.JoinByIdAsync(ids[3]);
        await guest.Lobbies.JoinByIdAsync(ids[17]);
        // The lists are compared element by element, so ordinal order of the ids is part of what
        // the endpoint must deliver.
        Assert.Equal(ids.Order(StringComparer.Ordinal), await host.Lobbies.GetJoinedAsync());
        Assert.Equal(new[] { ids[3], ids[17] }.Order(StringComparer.Ordinal), await guest.Lobbies.GetJoinedAsync());

        // Membership ends in two ways here: the guest leaves one lobby itself, and the host
        // deletes the other. Both must clear the guest's index, including the deletion, which
        // another player carried out.
        await guest.Lobbies.RemoveMemberAsync(ids[3], guest.SignIn.PlayerId!);
        await host.Lobbies.DeleteAsync(ids[17]);
        Assert.Empty(await guest.Lobbies.GetJoinedAsync());
        // Only the deleted lobby leaves the host's list, 30 - 1 = 29; the one the guest left still
        // exists with its host in it.
        Assert.Equal(29, (await host.Lobbies.GetJoinedAsync()).Count);
    }
}
