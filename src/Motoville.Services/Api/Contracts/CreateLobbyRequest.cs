/*
 * Carries the JSON body for creating a lobby; name and maxPlayers must be present, and leaving out
 * isPrivate means false.
 */
namespace Motoville.Services.Api.Contracts;

public sealed class CreateLobbyRequest
{
    public required string Name { get; init; }
    public required int MaxPlayers { get; init; }
    public bool IsPrivate { get; init; }
    public Dictionary<string, LobbyDataDto>? Data { get; init; }
}
