/*
 * Describes one player in a lobby, read directly from the service's JSON.
 */
namespace Motoville.Services.Client.Lobbies;

public sealed record LobbyMember(string Id, DateTimeOffset Joined);
