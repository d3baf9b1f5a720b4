/*
 * Names one sort field; the order is ascending unless asc is sent as false.
 */
using Motoville.Services.Lobbies;

namespace Motoville.Services.Api.Contracts;

public sealed class QueryOrderDto
{
    public required LobbyField Field { get; init; }
    public bool Asc { get; init; } = true;
}
