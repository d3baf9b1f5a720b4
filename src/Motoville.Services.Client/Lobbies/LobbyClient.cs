using Motoville.Services.Client.Http;

namespace Motoville.Services.Client.Lobbies;

/// <summary>The lobby service. Failures raise <see cref="LobbyException"/> with the service's message.</summary>
public sealed class LobbyClient
{
    private readonly AuthorizedCalls _calls;

    internal LobbyClient(AuthorizedCalls calls) => _calls = calls;

    /// <summary>Creates a lobby with the signed-in player as host and first member.</summary>
    public async Task<LobbyInfo> CreateAsync(string name, int maxPlayers, LobbyCreateOptions? options = null, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        options ??= new LobbyCreateOptions();
        var wire = await _calls.RequireAsync<LobbyWire>(HttpMethod.Post, "v1/lobbies",
            new CreateLobbyWire(name, maxPlayers, options.IsPrivate, options.Data), ct).ConfigureAwait(false);
        return wire.ToInfo();
    }

    /// <summary>Joins a lobby by id; the answer includes member-only data.</summary>
    public async Task<LobbyInfo> JoinByIdAsync(string lobbyId, CancellationToken ct = default) =>
        (await _calls.RequireAsync<LobbyWire>(HttpMethod.Post, $"v1/lobbies/{Escape(lobbyId)}/join", new EmptyWire(), ct).ConfigureAwait(false)).ToInfo();

    public async Task<LobbyInfo> GetAsync(string lobbyId, CancellationToken ct = default) =>
        (await _calls.RequireAsync<LobbyWire>(HttpMethod.Get, $"v1/lobbies/{Escape(lobbyId)}", null, ct).ConfigureAwait(false)).ToInfo();

    /// <summary>Lists public, active lobbies matching the options.</summary>
    public async Task<LobbyQueryResult> QueryAsync(LobbyQueryOptions? options = null, CancellationToken ct = default)
    {
        options ??= new LobbyQueryOptions();
        var request = new QueryLobbiesWire(
            options.Filters.Select(f => new QueryFilterWire(f.Field, f.Op, f.Value)).ToList(),
            options.Order.Select(o => new QueryOrderWire(o.Field, o.Ascending)).ToList(),
            options.Count, options.Skip, options.SampleResults, options.ContinuationToken);
        var wire = await _calls.RequireAsync<QueryLobbiesResponseWire>(HttpMethod.Post, "v1/lobbies/query", request, ct).ConfigureAwait(false);
        return new LobbyQueryResult(wire.Results.Select(l => l.ToInfo()).ToArray(), wire.ContinuationToken, wire.HasMore);
    }

    /// <summary>Keeps the lobby listed (host only); a lobby without heartbeats for 30 s drops out of queries.</summary>
    public Task SendHeartbeatAsync(string lobbyId, CancellationToken ct = default) =>
        _calls.SendAsync<object>(HttpMethod.Post, $"v1/lobbies/{Escape(lobbyId)}/heartbeat", null, ct);

    /// <summary>Removes a player: the player himself, or anyone when called by the host. Removing the host deletes the lobby.</summary>
    public Task RemoveMemberAsync(string lobbyId, string playerId, CancellationToken ct = default) =>
        _calls.SendAsync<object>(HttpMethod.Delete, $"v1/lobbies/{Escape(lobbyId)}/players/{Escape(playerId)}", null, ct);

    /// <summary>Deletes the lobby (host only).</summary>
    public Task DeleteAsync(string lobbyId, CancellationToken ct = default) =>
        _calls.SendAsync<object>(HttpMethod.Delete, $"v1/lobbies/{Escape(lobbyId)}", null, ct);

    /// <summary>Ids of the lobbies the signed-in player is a member of.</summary>
    public async Task<IReadOnlyList<string>> GetJoinedAsync(CancellationToken ct = default) =>
        (await _calls.RequireAsync<JoinedLobbiesWire>(HttpMethod.Get, "v1/lobbies/joined", null, ct).ConfigureAwait(false)).LobbyIds;

    private string Escape(string id)
    {
        if (string.IsNullOrEmpty(id)) throw _calls.Error("lobby or player id is empty", 400, "bad_request");
        return Uri.EscapeDataString(id);
    }
}
