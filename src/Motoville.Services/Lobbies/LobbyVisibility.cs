namespace Motoville.Services.Lobbies;

/// <summary>Who may read a lobby data entry. Values are part of the wire format.</summary>
public enum LobbyVisibility
{
    /// <summary>Everyone who can see the lobby.</summary>
    Public = 1,
    /// <summary>Players in the lobby only.</summary>
    Member = 2,
    /// <summary>The host only.</summary>
    Private = 3,
}
