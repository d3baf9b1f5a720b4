/*
 * Pairs a lobby data value with its permitted readers, both when sent and received.
 */
namespace Motoville.Services.Client.Lobbies;

public sealed record LobbyDataEntry(LobbyDataVisibility Visibility, string Value);
