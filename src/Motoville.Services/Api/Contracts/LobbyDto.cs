/*
 * Shapes a stored lobby into the answer for one viewer. For works out whether the viewer is a
 * member or the host, keeps the data entries this allows, and copies the players into their own
 * DTOs. The lobby endpoints call it for each lobby they return, so the filter on data sits in one
 * place.
 */
using Motoville.Services.Lobbies;

namespace Motoville.Services.Api.Contracts;

/// <summary>A lobby as one player sees it: member data only for members, private data only for the host.</summary>
public sealed record LobbyDto(
    string Id,
    string Name,
    int MaxPlayers,
    int AvailableSlots,
    bool IsPrivate,
    string HostId,
    IReadOnlyList<LobbyPlayerDto> Players,
    IReadOnlyDictionary<string, LobbyDataView> Data,
    DateTimeOffset Created,
    DateTimeOffset LastUpdated)
{
    public static LobbyDto For(LobbyRecord lobby, string viewerId)
    {
        var member = lobby.HasPlayer(viewerId);
        var host = lobby.HostId == viewerId;
        var data = new Dictionary<string, LobbyDataView>(lobby.Data.Count);
        foreach (var (key, entry) in lobby.Data)
        {
            // A visibility that is neither Public nor Member falls to the host-only arm, so a
            // value added later stays hidden from others. A member who is not the host gets Public
            // and Member entries; for the rest even the key is left out.
            var visible = entry.Visibility switch
            {
                LobbyVisibility.Public => true,
                LobbyVisibility.Member => member,
                _ => host,
            };
            if (visible) data[key] = new LobbyDataView(entry.Visibility, entry.Value);
        }
        var players = new LobbyPlayerDto[lobby.Players.Count];
        for (var i = 0; i < players.Length; i++) players[i] = new LobbyPlayerDto(lobby.Players[i].Id, lobby.Players[i].Joined);
        return new LobbyDto(lobby.Id, lobby.Name, lobby.MaxPlayers, lobby.AvailableSlots, lobby.IsPrivate, lobby.HostId,
            players, data, lobby.Created, lobby.LastUpdated);
    }
}
