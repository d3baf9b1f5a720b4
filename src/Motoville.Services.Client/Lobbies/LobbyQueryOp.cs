namespace Motoville.Services.Client.Lobbies;

public enum LobbyQueryOp
{
    /// <summary>Name contains the value, ignoring case (name only).</summary>
    Contains = 1,
    Equal = 2,
    NotEqual = 3,
    Less = 4,
    LessOrEqual = 5,
    Greater = 6,
    GreaterOrEqual = 7,
}
