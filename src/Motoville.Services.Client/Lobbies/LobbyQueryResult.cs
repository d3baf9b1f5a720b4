namespace Motoville.Services.Client.Lobbies;

/// <summary>
/// One page of lobbies. <see cref="ContinuationToken"/> continues after the last result (it is kept when a page is
/// empty, so paging on later also finds lobbies created since); <see cref="HasMore"/> says whether more matched.
/// </summary>
public sealed record LobbyQueryResult(IReadOnlyList<LobbyInfo> Results, string? ContinuationToken, bool HasMore);
