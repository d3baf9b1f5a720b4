using System.Globalization;
using Motoville.Engine.Input;

namespace Motoville.Engine.Hosting;

/// <summary>
/// A replayable input timeline: one event per line, <c>&lt;seconds&gt; &lt;verb&gt; &lt;args&gt;</c>. Blank lines and lines
/// starting with # are skipped. Bad lines stop the parse with an error naming the line.
/// </summary>
public sealed class InputScript
{
    private static readonly Dictionary<string, int> Arity = new()
    {
        ["key-down"] = 1,
        ["key-up"] = 1,
        ["pointer-down"] = 2,
        ["pointer-move"] = 2,
        ["pointer-up"] = 0,
        ["press"] = 1,
        ["release"] = 1,
        ["click"] = 1,
        ["type"] = 1,
        ["screenshot"] = 1,
        ["quit"] = 0,
    };

    public InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"Input script '{path}' cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string source = "script")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int lineNo = n + 1;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2) throw Bad(source, lineNo, line, "expected '<seconds> <verb> <args>'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !double.IsFinite(t))
                throw Bad(source, lineNo, line, $"'{parts[0]}' is not a time in seconds");
            string verb = parts[1].ToLowerInvariant();
            if (!Arity.TryGetValue(verb, out int arity)) throw Bad(source, lineNo, line, $"unknown verb '{parts[1]}'");
            var args = parts[2..];
            // press/release/click NAME and screenshot PATH take the rest of the line (names may hold spaces).
            if ((verb is "press" or "release" or "click" or "screenshot") && args.Length > 1)
                args = [string.Join(' ', args)];
            // type TEXT takes the rest of the line exactly as written, inner spaces included.
            if (verb == "type" && args.Length > 0) args = [TextAfterVerb(lines[n])];
            if (args.Length != arity) throw Bad(source, lineNo, line, $"'{verb}' takes {arity} argument(s)");
            switch (verb)
            {
                case "key-down" or "key-up":
                    if (!KeyNames.TryParse(args[0], out _)) throw Bad(source, lineNo, line, $"unknown key '{args[0]}'");
                    break;
                case "pointer-down" or "pointer-move":
                    foreach (var a in args)
                        if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                            throw Bad(source, lineNo, line, $"'{a}' is not a coordinate");
                    break;
            }
            events.Add(new ScriptEvent(t, verb, args, lineNo));
        }
        // Keep file order among equal times.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Time).ThenBy(p => p.i).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    /// <summary>What follows the verb and the one space after it, trailing line break and spaces dropped.</summary>
    private static string TextAfterVerb(string rawLine)
    {
        string line = rawLine.TrimEnd('\r', '\n').TrimStart();
        int i = 0;
        for (int field = 0; field < 2; field++)
        {
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            while (field == 0 && i < line.Length && char.IsWhiteSpace(line[i])) i++;
        }
        if (i < line.Length) i++;
        return line[i..].TrimEnd();
    }

    private static InputScriptException Bad(string source, int line, string text, string why) =>
        new($"{source}, line {line}: {why}: \"{text}\"");
}
