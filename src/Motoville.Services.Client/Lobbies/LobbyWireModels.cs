/*
 * Defines the JSON bodies LobbyClient exchanges with the lobby service. QueryAsync copies its
 * options into the query records, and ToInfo turns each LobbyWire answer into a LobbyInfo.
 * Property names in camelCase are the wire names, so renaming one changes the protocol.
 */
namespace Motoville.Services.Client.Lobbies;

internal sealed record CreateLobbyWire(string Name, int MaxPlayers, bool IsPrivate, Dictionary<string, LobbyDataEntry> Data);

internal sealed record QueryFilterWire(LobbyQueryField Field, LobbyQueryOp Op, string Value);

internal sealed record QueryOrderWire(LobbyQueryField Field, bool Asc);

/// <summary>
/// Count, Skip and ContinuationToken are omitted from the JSON when null; SampleResults is sent
/// even when false.
/// </summary>
internal sealed record QueryLobbiesWire(
    List<QueryFilterWire> Filters,
    List<QueryOrderWire> Order,
    int? Count,
    int? Skip,
    bool SampleResults,
    string? ContinuationToken);

internal sealed record LobbyWire(
    string Id,
    string Name,
    int MaxPlayers,
    int AvailableSlots,
    bool IsPrivate,
    string HostId,
    List<LobbyMember> Players,
    Dictionary<string, LobbyDataEntry> Data,
    DateTimeOffset Created,
    DateTimeOffset LastUpdated)
{
    /// <summary>
    /// Passes on the same list and dictionary, uncopied, behind read-only interfaces.
    /// </summary>
    public LobbyInfo ToInfo() => new(Id, Name, MaxPlayers, AvailableSlots, IsPrivate, HostId, Players, Data, Created, LastUpdated);
}

internal sealed record QueryLobbiesResponseWire(List<LobbyWire> Results, string? ContinuationToken, bool HasMore);

internal sealed record JoinedLobbiesWire(List<string> LobbyIds);

/// <summary>
/// Serializes as {}, giving the join request a body where null would send none.
/// </summary>
internal sealed record EmptyWire;
