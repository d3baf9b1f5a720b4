/*
 * Gives one lobby data entry to a viewer, once LobbyDto.For has let it through.
 */
using Motoville.Services.Lobbies;

namespace Motoville.Services.Api.Contracts;

public sealed record LobbyDataView(LobbyVisibility Visibility, string Value);
