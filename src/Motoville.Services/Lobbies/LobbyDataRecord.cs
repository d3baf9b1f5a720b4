/*
 * Pairs a lobby data value with its visibility, immutably.
 */
namespace Motoville.Services.Lobbies;

public sealed record LobbyDataRecord(LobbyVisibility Visibility, string Value);
