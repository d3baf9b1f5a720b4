using System.Globalization;
using System.Text;

namespace Motoville.Services.Lobbies;

/// <summary>
/// Cleans lobby names before they are stored and shown to other players: control characters and invisible format
/// characters (bidi overrides and isolates, zero-width joiners, word joiners, byte-order marks) are removed, so a name
/// cannot reorder or hide text in someone else's room list. The zero-width space U+200B stays: the game's name
/// input ends every name with it and its length rule counts it.
/// </summary>
public static class LobbyNames
{
    public const char KeptZeroWidthSpace = '\u200B';

    public static string Clean(string name)
    {
        StringBuilder? cleaned = null;
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (IsRemoved(c))
            {
                cleaned ??= new StringBuilder(name, 0, i, name.Length);
                continue;
            }
            cleaned?.Append(c);
        }
        return cleaned?.ToString() ?? name;
    }

    private static bool IsRemoved(char c)
    {
        if (c == KeptZeroWidthSpace) return false;
        var category = char.GetUnicodeCategory(c);
        return category is UnicodeCategory.Control or UnicodeCategory.Format
            // Line and paragraph separators break the room list's single-line rows.
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
    }
}
