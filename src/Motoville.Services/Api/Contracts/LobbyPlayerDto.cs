/*
 * Shows one lobby member as an id and a joining time.
 */
namespace Motoville.Services.Api.Contracts;

public sealed record LobbyPlayerDto(string Id, DateTimeOffset Joined);
