namespace Motoville.Services.Lobbies;

/// <summary>Comparison operators of a query filter. Values are part of the wire format.</summary>
public enum LobbyFilterOp
{
    /// <summary>Name contains the value (ordinal, ignoring case); name only.</summary>
    Contains = 1,
    Equal = 2,
    NotEqual = 3,
    Less = 4,
    LessOrEqual = 5,
    Greater = 6,
    GreaterOrEqual = 7,
}
