/*
 * Ties a player's id to the time they entered the lobby.
 */
namespace Motoville.Services.Lobbies;

public sealed record LobbyPlayerRecord(string Id, DateTimeOffset Joined);
