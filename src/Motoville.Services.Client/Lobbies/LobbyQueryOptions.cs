namespace Motoville.Services.Client.Lobbies;

public sealed class LobbyQueryOptions
{
    /// <summary>A random sample of matching lobbies instead of an ordered page.</summary>
    public bool SampleResults { get; set; }
    public List<LobbyQueryFilter> Filters { get; set; } = [];
    public List<LobbyQueryOrder> Order { get; set; } = [];
    /// <summary>Page size 1–100; the service's default (10) when not set.</summary>
    public int? Count { get; set; }
    public int? Skip { get; set; }
    /// <summary>From an earlier <see cref="LobbyQueryResult"/>: continue after its last lobby.</summary>
    public string? ContinuationToken { get; set; }
}
