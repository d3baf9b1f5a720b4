namespace Motoville.Services.Lobbies;

/// <summary>Lobby fields that queries filter and order on. Values are part of the wire format.</summary>
public enum LobbyField
{
    MaxPlayers = 1,
    AvailableSlots = 2,
    Name = 3,
    Created = 4,
    LastUpdated = 5,
}
