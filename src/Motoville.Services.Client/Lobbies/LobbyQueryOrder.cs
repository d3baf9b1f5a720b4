/*
 * Names one sort key of a lobby query; QueryAsync sends Ascending as "asc".
 */
namespace Motoville.Services.Client.Lobbies;

public sealed record LobbyQueryOrder(bool Ascending, LobbyQueryField Field);
