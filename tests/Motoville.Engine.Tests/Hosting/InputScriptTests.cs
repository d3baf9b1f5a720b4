/*
 * Checks timed input scripts from text to effect: InputScript.Parse reads the lines, an
 * InputScriptPlayer set on the host plays them, and the host's steps apply the events to the
 * engine's input. A Probe behaviour samples that input from within the frame, so the tests see
 * what game code would see. Malformed text fails in Parse, while an unknown control name fails
 * once its event is played.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Hosting;

public sealed class InputScriptTests
{
    [Theory]
    [InlineData("0.5 jump W", "line 1: unknown verb 'jump'")]
    [InlineData("x key-down W", "line 1: 'x' is not a time")]
    [InlineData("1 key-down NOPE", "line 1: unknown key 'NOPE'")]
    [InlineData("# c\n\n1 pointer-down 10", "line 3: 'pointer-down' takes 2 argument(s)")]
    [InlineData("1 pointer-move a b", "line 1: 'a' is not a coordinate")]
    [InlineData("-1 quit", "line 1: '-1' is not a time")]
    public void Bad_lines_stop_with_an_error_naming_the_line(string text, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "ride.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("ride.txt, line", e.Message);
    }

    [Fact]
    public void A_script_feeds_keys_and_the_pointer_at_their_times_and_can_quit()
    {
        // The 0.25 line stands after the 0.5 one and the key is written both "w" and "W", so
        // events must play in time order and key names ignore case.
        var script = InputScript.Parse("""
            0 key-down w
            0.5 key-up W
            0.25 pointer-down 960 540
            0.3 pointer-up
            1.0 quit
            """);
        using var t = new TestInstance();
        t.Host.Script = new InputScriptPlayer(script);
        var seen = new List<(double, bool, int)>();
        var probe = t.Do(() => new GameObject("probe").AddComponent<Probe>());
        probe.OnSample = ctx => seen.Add((t.Host.Elapsed, ctx.Input.GetKey(KeyCode.W), ctx.Input.TouchCount));
        t.Host.RunSeconds(5);
        Assert.True(t.Context.App.QuitRequested);
        // The run asks for 5 seconds but the quit event at 1.0 ends it early.
        Assert.InRange(t.Host.Elapsed, 0.99, 1.05);
        // Samples within 0.01 s of the release at 0.5 are left out, because the frame that applies
        // it need not fall exactly on that time.
        Assert.True(seen.Where(s => s.Item1 < 0.49).All(s => s.Item2));
        Assert.True(seen.Where(s => s.Item1 > 0.51).All(s => !s.Item2));
        Assert.Contains(seen, s => s.Item3 == 1);
        var touchFrame = seen.First(s => s.Item3 == 1);
        Assert.InRange(touchFrame.Item1, 0.24, 0.27);
    }

    [Fact]
    public void Events_of_different_times_never_share_a_frame_however_long_the_frame()
    {
        var script = InputScript.Parse("""
            0 key-down W
            0 key-down A
            0.1 key-up W
            0.2 quit
            """);
        using var t = new TestInstance();
        t.Host.FrameTime = 2f; // one slow frame covers the whole script
        t.Host.Script = new InputScriptPlayer(script);
        var held = new List<(bool W, bool A)>();
        var probe = t.Do(() => new GameObject("probe").AddComponent<Probe>());
        probe.OnSample = ctx => held.Add((ctx.Input.GetKey(KeyCode.W), ctx.Input.GetKey(KeyCode.A)));
        t.Host.Step();
        Assert.Equal((true, true), held[^1]); // both keys of time 0, in the same frame
        Assert.False(t.Context.App.QuitRequested);
        // This step applies just the release at 0.1, leaving A held; the quit at 0.2 waits for the
        // third step, though one 2-second frame spans both.
        t.Host.Step();
        Assert.Equal((false, true), held[^1]);
        Assert.False(t.Context.App.QuitRequested);
        t.Host.Step();
        Assert.True(t.Context.App.QuitRequested);
    }

    [Fact]
    public void Pressing_a_control_nobody_has_is_an_error()
    {
        using var t = new TestInstance();
        t.Host.Script = new InputScriptPlayer(InputScript.Parse("0 press Throttle"));
        // Parse has already accepted the name; the control is looked up when the event plays, so
        // the error comes from Step.
        var e = Assert.Throws<InputScriptException>(() => t.Host.Step());
        Assert.Contains("no active control named 'Throttle'", e.Message);
    }

    private sealed class Probe : Behaviour
    {
        public Action<EngineContext>? OnSample;
        protected override void OnFrame() => OnSample?.Invoke(Context);
    }
}
