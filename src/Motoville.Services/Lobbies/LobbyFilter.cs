/*
 * Decides whether a lobby passes one condition: Matches reduces the field to a comparison sign,
 * and Holds tests that sign against Op.
 */
namespace Motoville.Services.Lobbies;

/// <summary>One parsed filter. Numeric and time fields compare <see cref="Number"/> (times as UTC ticks); the name compares <see cref="Text"/>.</summary>
public sealed record LobbyFilter(LobbyField Field, LobbyFilterOp Op, long Number, string Text)
{
    public bool Matches(LobbyRecord lobby)
    {
        if (Field == LobbyField.Name)
        {
            if (Op == LobbyFilterOp.Contains) return lobby.Name.Contains(Text, StringComparison.OrdinalIgnoreCase);
            // Unlike Contains, this is case-sensitive: "Abc" sorts before "abc" and does not equal
            // it.
            return Holds(string.CompareOrdinal(lobby.Name, Text));
        }
        return Holds(LobbyQueryEngine.NumberOf(lobby, Field).CompareTo(Number));
    }

    /// <summary>
    /// Contains on a numeric field reaches the default and matches nothing.
    /// </summary>
    private bool Holds(int comparison) => Op switch
    {
        LobbyFilterOp.Equal => comparison == 0,
        LobbyFilterOp.NotEqual => comparison != 0,
        LobbyFilterOp.Less => comparison < 0,
        LobbyFilterOp.LessOrEqual => comparison <= 0,
        LobbyFilterOp.Greater => comparison > 0,
        LobbyFilterOp.GreaterOrEqual => comparison >= 0,
        _ => false,
    };
}
