using System.Globalization;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;

namespace Motoville.Engine.Hosting;

/// <summary>Feeds a script's events into the same input path real devices use, as their time comes.</summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript script;
    private int next;

    public InputScriptPlayer(InputScript script) => this.script = script;

    public bool Finished => next >= script.Events.Count;

    /// <summary>
    /// Applies the events due by <paramref name="time"/> (seconds since the run started), one time a frame: events
    /// of a later time wait for the next frame, so a slow frame (a scene build, a busy machine) cannot fold a key
    /// and the menu it opens, or a press and the screen it leads to, into a single frame.
    /// </summary>
    public void Apply(EngineContext context, double time, IScreenshotTaker? screenshots)
    {
        if (next >= script.Events.Count) return;
        double first = script.Events[next].Time;
        while (next < script.Events.Count && script.Events[next].Time <= time + 1e-9 && script.Events[next].Time <= first + 1e-9)
        {
            var e = script.Events[next++];
            Apply(context, e, screenshots);
        }
    }

    private static void Apply(EngineContext context, ScriptEvent e, IScreenshotTaker? screenshots)
    {
        var input = context.Input;
        switch (e.Verb)
        {
            case "key-down":
                if (KeyNames.TryParse(e.Args[0], out var kd)) input.FeedKey(kd, true);
                break;
            case "key-up":
                if (KeyNames.TryParse(e.Args[0], out var ku)) input.FeedKey(ku, false);
                break;
            case "pointer-down":
                input.FeedPointerDown(0, ToScreen(context, e));
                break;
            case "pointer-move":
                input.FeedPointerMove(0, ToScreen(context, e));
                break;
            case "pointer-up":
                input.FeedPointerUp(0);
                break;
            case "press" or "release":
                var controls = context.GetSystem<INamedControlInput>();
                bool ok = controls is not null && (e.Verb == "press" ? controls.Press(e.Args[0]) : controls.Release(e.Args[0]));
                if (!ok) throw new InputScriptException($"script line {e.Line}: no active control named '{e.Args[0]}' to {e.Verb}.");
                break;
            case "click":
                var clickable = context.GetSystem<INamedControlInput>();
                if (clickable is null || !clickable.Press(e.Args[0]) || !clickable.Release(e.Args[0]))
                    throw new InputScriptException($"script line {e.Line}: no active control named '{e.Args[0]}' to click.");
                break;
            case "type":
                Type(input, e.Args[0]);
                break;
            case "screenshot":
                if (screenshots is null) context.Log.Warning($"script line {e.Line}: screenshots need a window; '{e.Args[0]}' skipped.");
                else screenshots.TakeScreenshot(e.Args[0]);
                break;
            case "quit":
                context.App.Quit();
                break;
        }
    }

    /// <summary>
    /// Each character as a keyboard gives it: the character into the text stream (the focused field takes it) and,
    /// for characters that have a key, that key pressed and released.
    /// </summary>
    private static void Type(InputState input, string text)
    {
        foreach (char c in text)
        {
            input.FeedText(c);
            var key = KeyNames.ForCharacter(c);
            if (key == KeyCode.None) continue;
            input.FeedKey(key, true);
            input.FeedKey(key, false);
        }
    }

    private static Vector2 ToScreen(EngineContext context, ScriptEvent e) =>
        context.Screen.ReferenceToScreen(new Vector2(
            float.Parse(e.Args[0], CultureInfo.InvariantCulture),
            float.Parse(e.Args[1], CultureInfo.InvariantCulture)));
}
