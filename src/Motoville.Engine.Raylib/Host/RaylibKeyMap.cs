/*
 * Translates raylib keys into the engine's keys through one fixed table. Pairs is built once, and
 * a key's position in it doubles as its slot in the window host's held and pressed arrays. The
 * host walks Pairs to poll held keys, while IndexOf goes the other way, from a key in raylib's
 * press queue to its slot.
 */
using Motoville.Engine.Input;
using Raylib_cs;

namespace Motoville.Engine.Raylib.Host;

/// <summary>Which raylib key feeds which engine key.</summary>
internal static class RaylibKeyMap
{
    public static readonly (KeyboardKey Raylib, KeyCode Key)[] Pairs = Build();

    /// <summary>
    /// Must stay below Pairs: static fields initialise in textual order and BuildIndex reads Pairs.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, int> Index = BuildIndex();

    /// <summary>The position of a window key in <see cref="Pairs"/>, or −1 for a key the game does not know.</summary>
    public static int IndexOf(KeyboardKey key) => Index.TryGetValue(key, out int i) ? i : -1;

    private static Dictionary<KeyboardKey, int> BuildIndex()
    {
        var index = new Dictionary<KeyboardKey, int>();
        // If a raylib key is listed twice, TryAdd keeps the first position rather than throwing.
        for (int i = 0; i < Pairs.Length; i++) index.TryAdd(Pairs[i].Raylib, i);
        return index;
    }

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        // The three loops rely on letters, digits and function keys being consecutive in both
        // enums. They fill positions 0–25, 26–35 and 36–47, so Space below lands at 48.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(new (KeyboardKey, KeyCode)[]
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Apostrophe), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        });
        return list.ToArray();
    }
}
