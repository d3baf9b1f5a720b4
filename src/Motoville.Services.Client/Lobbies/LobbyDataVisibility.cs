namespace Motoville.Services.Client.Lobbies;

/// <summary>Who may read a lobby data entry.</summary>
public enum LobbyDataVisibility
{
    /// <summary>Everyone (value 1).</summary>
    Public = 1,
    /// <summary>Players in the lobby only (value 2).</summary>
    Member = 2,
    /// <summary>The host only (value 3).</summary>
    Private = 3,
}
