namespace Motoville.Services.Client.Lobbies;

/// <summary>A lobby as the signed-in player sees it (member-only data appears once the player has joined).</summary>
public sealed record LobbyInfo(
    string Id,
    string Name,
    int MaxPlayers,
    int AvailableSlots,
    bool IsPrivate,
    string HostId,
    IReadOnlyList<LobbyMember> Players,
    IReadOnlyDictionary<string, LobbyDataEntry> Data,
    DateTimeOffset Created,
    DateTimeOffset LastUpdated);
