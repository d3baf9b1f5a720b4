namespace Motoville.Services.Client.Lobbies;

/// <summary>Fields a query filters or orders on.</summary>
public enum LobbyQueryField
{
    MaxPlayers = 1,
    AvailableSlots = 2,
    Name = 3,
    Created = 4,
    LastUpdated = 5,
}
