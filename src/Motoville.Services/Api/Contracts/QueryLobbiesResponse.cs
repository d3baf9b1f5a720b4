namespace Motoville.Services.Api.Contracts;

/// <summary>
/// One page. <see cref="ContinuationToken"/> continues after the last result and is given whenever something was
/// listed, so a later call with it also finds lobbies created since; <see cref="HasMore"/> says whether more matched now.
/// </summary>
public sealed record QueryLobbiesResponse(IReadOnlyList<LobbyDto> Results, string? ContinuationToken, bool HasMore);
