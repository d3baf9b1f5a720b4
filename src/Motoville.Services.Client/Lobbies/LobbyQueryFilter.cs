namespace Motoville.Services.Client.Lobbies;

/// <summary>One query condition; numbers as decimal text, times as ISO 8601 text.</summary>
public sealed record LobbyQueryFilter(LobbyQueryField Field, string Value, LobbyQueryOp Op);
