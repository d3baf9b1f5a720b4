namespace Motoville.Services.Lobbies;

/// <summary>A validated query, ready for a store.</summary>
public sealed record LobbyQuery
{
    public IReadOnlyList<LobbyFilter> Filters { get; init; } = [];
    /// <summary>Never empty: the service adds ascending creation time when the caller gives no order.</summary>
    public IReadOnlyList<LobbyOrder> Order { get; init; } = [new LobbyOrder(LobbyField.Created, true)];
    public int Count { get; init; } = 10;
    public int Skip { get; init; }
    public bool SampleResults { get; init; }
    public LobbyCursor? After { get; init; }
    /// <summary>Lobbies whose last heartbeat is at or before this instant are inactive and not listed.</summary>
    public DateTimeOffset ActiveAfter { get; init; }
}
