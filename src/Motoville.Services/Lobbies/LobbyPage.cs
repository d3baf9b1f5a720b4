/*
 * Carries one page of lobbies and whether further matches follow; sampled pages report false.
 */
namespace Motoville.Services.Lobbies;

public sealed record LobbyPage(IReadOnlyList<LobbyRecord> Results, bool HasMore);
