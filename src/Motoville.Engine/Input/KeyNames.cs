/*
 * Translates between key names in text and KeyCode values, and maps typed characters to keys.
 * Build fills one case-insensitive table from name to key, in which a key may have several names;
 * TryParse looks names up there. BuildCanonical then inverts that table into an array indexed by
 * key, which NameOf reads. Both tables are built once, when the class is initialised, and are only
 * read afterwards.
 */
using System.Globalization;
namespace Motoville.Engine.Input;

/// <summary>Key names as input scripts write them (W, UP, SPACE, LEFT_SHIFT, ENTER, ...), case-insensitive.</summary>
public static class KeyNames
{
    private static readonly Dictionary<string, KeyCode> Names = Build();
    /// <summary>
    /// Must stay below Names: static fields initialise in textual order, and BuildCanonical
    /// enumerates Names, which would still be null if this ran first.
    /// </summary>
    private static readonly string[] Canonical = BuildCanonical();

    /// <summary>
    /// Surrounding spaces are trimmed, so " up " finds UP; an unknown name returns false.
    /// </summary>
    public static bool TryParse(string name, out KeyCode key) => Names.TryGetValue(name.Trim(), out key);

    /// <summary>The name scripts and stored bindings use for <paramref name="key"/> ("W", "UP", "LEFT_SHIFT"); empty for none.</summary>
    public static string NameOf(KeyCode key) => key is > KeyCode.None and < KeyCode.Count ? Canonical[(int)key] : string.Empty;

    private static string[] BuildCanonical()
    {
        var names = new string[(int)KeyCode.Count];
        // The first name registered for a key is its canonical one (digits before their spelled-out names).
        foreach (var (name, key) in Names)
            if (names[(int)key] is null) names[(int)key] = name;
        // Keys without a registered name get their enum name in capitals, so no entry stays null.
        for (int i = 0; i < names.Length; i++) names[i] ??= ((KeyCode)i).ToString().ToUpperInvariant();
        return names;
    }

    /// <summary>The key that types <paramref name="c"/> on a US layout (letters either case, digits, space, a few marks); None otherwise.</summary>
    public static KeyCode ForCharacter(char c) => c switch
    {
        >= 'a' and <= 'z' => KeyCode.A + (c - 'a'),
        >= 'A' and <= 'Z' => KeyCode.A + (c - 'A'),
        >= '0' and <= '9' => KeyCode.Alpha0 + (c - '0'),
        ' ' => KeyCode.Space,
        '-' => KeyCode.Minus,
        '=' => KeyCode.Equals,
        ',' => KeyCode.Comma,
        '.' => KeyCode.Period,
        '/' => KeyCode.Slash,
        ';' => KeyCode.Semicolon,
        '\'' => KeyCode.Apostrophe,
        _ => KeyCode.None,
    };

    private static Dictionary<string, KeyCode> Build()
    {
        var d = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        // Needs A to Z to be consecutive in KeyCode, as ForCharacter does too.
        for (var k = KeyCode.A; k <= KeyCode.Z; k++) d[k.ToString()] = k;
        for (int i = 0; i <= 9; i++)
        {
            // The digit goes in before the word, so NameOf gives "7" for Alpha0 + 7, while "SEVEN"
            // still parses to it.
            d[i.ToString(CultureInfo.InvariantCulture)] = KeyCode.Alpha0 + i;
            d["ZERO,ONE,TWO,THREE,FOUR,FIVE,SIX,SEVEN,EIGHT,NINE".Split(',')[i]] = KeyCode.Alpha0 + i;
        }
        for (int i = 1; i <= 12; i++) d["F" + i] = KeyCode.F1 + (i - 1);
        // The indexer overwrites, so a name repeated for another key silently moves to the later
        // one. Order matters within a call: Return is listed as ENTER, then RETURN, so both parse
        // but NameOf returns "ENTER".
        void Add(KeyCode k, params string[] names) { foreach (var n in names) d[n] = k; }
        Add(KeyCode.Space, "SPACE");
        Add(KeyCode.Return, "ENTER", "RETURN");
        Add(KeyCode.KeypadEnter, "KP_ENTER");
        Add(KeyCode.Escape, "ESCAPE", "ESC");
        Add(KeyCode.Backspace, "BACKSPACE");
        Add(KeyCode.Tab, "TAB");
        Add(KeyCode.Delete, "DELETE");
        Add(KeyCode.Insert, "INSERT");
        Add(KeyCode.Home, "HOME");
        Add(KeyCode.End, "END");
        Add(KeyCode.PageUp, "PAGE_UP");
        Add(KeyCode.PageDown, "PAGE_DOWN");
        Add(KeyCode.UpArrow, "UP");
        Add(KeyCode.DownArrow, "DOWN");
        Add(KeyCode.LeftArrow, "LEFT");
        Add(KeyCode.RightArrow, "RIGHT");
        Add(KeyCode.LeftShift, "LEFT_SHIFT");
        Add(KeyCode.RightShift, "RIGHT_SHIFT");
        Add(KeyCode.LeftControl, "LEFT_CONTROL");
        Add(KeyCode.RightControl, "RIGHT_CONTROL");
        Add(KeyCode.LeftAlt, "LEFT_ALT");
        Add(KeyCode.RightAlt, "RIGHT_ALT");
        Add(KeyCode.Minus, "MINUS");
        Add(KeyCode.Equals, "EQUAL");
        Add(KeyCode.Comma, "COMMA");
        Add(KeyCode.Period, "PERIOD");
        Add(KeyCode.Slash, "SLASH");
        Add(KeyCode.Semicolon, "SEMICOLON");
        Add(KeyCode.Apostrophe, "APOSTROPHE");
        Add(KeyCode.LeftBracket, "LEFT_BRACKET");
        Add(KeyCode.RightBracket, "RIGHT_BRACKET");
        Add(KeyCode.Backslash, "BACKSLASH");
        Add(KeyCode.BackQuote, "GRAVE");
        return d;
    }
}
