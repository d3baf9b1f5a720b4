/*
 * Answers the joined-lobbies call with lobby ids only, not whole lobbies.
 */
namespace Motoville.Services.Api.Contracts;

public sealed record JoinedLobbiesResponse(IReadOnlyList<string> LobbyIds);
