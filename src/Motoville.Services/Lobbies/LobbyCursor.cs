namespace Motoville.Services.Lobbies;

/// <summary>Position after the last lobby of a page: its order keys and id (the final tie-break).</summary>
public sealed record LobbyCursor(long[] Numbers, string?[] Texts, string Id);
