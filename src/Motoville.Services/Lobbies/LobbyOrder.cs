/*
 * Pairs a sort field with its direction; earlier entries in a query's list decide first.
 */
namespace Motoville.Services.Lobbies;

public sealed record LobbyOrder(LobbyField Field, bool Ascending);
