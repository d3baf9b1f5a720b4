/*
 * Carries one query condition; all three parts must be present, and the value is a JSON string
 * whatever the field.
 */
using Motoville.Services.Lobbies;

namespace Motoville.Services.Api.Contracts;

public sealed class QueryFilterDto
{
    public required LobbyField Field { get; init; }
    public required LobbyFilterOp Op { get; init; }
    public required string Value { get; init; }
}
