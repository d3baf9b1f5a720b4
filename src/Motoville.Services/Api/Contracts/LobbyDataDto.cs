/*
 * Takes one lobby data entry from a request; both visibility and value must be present.
 */
using Motoville.Services.Lobbies;

namespace Motoville.Services.Api.Contracts;

public sealed class LobbyDataDto
{
    public required LobbyVisibility Visibility { get; init; }
    public required string Value { get; init; }
}
