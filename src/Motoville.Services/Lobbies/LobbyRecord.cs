using System.Text.Json.Serialization;

namespace Motoville.Services.Lobbies;

/// <summary>
/// A lobby as stored. Instances are never changed once stored (queries read them without locks);
/// updates store a copy with <see cref="Version"/> one higher.
/// </summary>
public sealed record LobbyRecord
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required int MaxPlayers { get; init; }
    public required bool IsPrivate { get; init; }
    public required string HostId { get; init; }
    public required IReadOnlyList<LobbyPlayerRecord> Players { get; init; }
    public required IReadOnlyDictionary<string, LobbyDataRecord> Data { get; init; }
    public required DateTimeOffset Created { get; init; }
    public required DateTimeOffset LastUpdated { get; init; }
    public required DateTimeOffset LastHeartbeat { get; init; }
    public long Version { get; init; }
    /// <summary>Address the lobby was created from, for the per-address cap; never shown to players.</summary>
    public string? CreatorAddress { get; init; }

    [JsonIgnore]
    public int AvailableSlots => MaxPlayers - Players.Count;

    public bool HasPlayer(string playerId)
    {
        foreach (var p in Players)
        {
            if (p.Id == playerId) return true;
        }
        return false;
    }
}
