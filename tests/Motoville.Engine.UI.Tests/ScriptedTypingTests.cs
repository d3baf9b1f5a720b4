/*
 * Plays timed text scripts through the headless host and checks that clicks and typing reach
 * controls by the same route as a player's input. Scripts are parsed first and run as frames
 * advance, so malformed lines fail in Parse while a missing control fails only in the frame that
 * runs the line.
 */
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;

namespace Motoville.Engine.UI.Tests;

/// <summary>Input scripts that click controls and type into the focused field, as a player would.</summary>
public sealed class ScriptedTypingTests
{
    [Fact]
    public void A_script_clicks_a_field_types_into_it_and_clicks_a_button()
    {
        using var ui = new UiFixture();
        var field = UiFixture.At(UiFactory.CreateTextInput(ui.Root, "Name Field", "your name"), 100, 100, 600, 80);
        var other = UiFixture.At(UiFactory.CreateTextInput(ui.Root, "Room Field", "room"), 100, 300, 600, 80);
        var save = UiFixture.At(UiFactory.CreateButton(ui.Root, "Save", "Save"), 100, 500, 300, 80);
        int clicks = 0;
        save.OnClick.AddListener(() => clicks++);
        // The typed argument keeps its double space, and the click comes first because typing goes
        // to whichever field has focus. The second field is there to show that it receives
        // nothing.
        ui.Host.Script = new InputScriptPlayer(InputScript.Parse("""
            0    click Name Field
            0.1  type Ana  Maria-2
            0.3  click Save
            """));
        ui.Step(40);
        Assert.Equal("Ana  Maria-2", field.Text);
        Assert.Equal(string.Empty, other.Text);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Typed_letters_press_their_keys_when_no_field_has_the_keyboard()
    {
        using var ui = new UiFixture();
        bool sawW = false;
        ui.Host.Script = new InputScriptPlayer(InputScript.Parse("0 type w"));
        // One frame is enough for a line at time 0, and the key-down state is read straight after
        // it.
        ui.Step();
        sawW = ui.Context.Input.GetKeyDown(KeyCode.W);
        Assert.True(sawW);
    }

    [Theory]
    [InlineData("0 click", "'click' takes 1 argument(s)")]
    [InlineData("0 type", "'type' takes 1 argument(s)")]
    public void Click_and_type_need_something_to_act_on(string line, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(line));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Clicking_a_control_nobody_has_is_an_error()
    {
        using var ui = new UiFixture();
        // Parsing accepts the name, since it knows nothing of the controls that exist. The error
        // comes out of Step when the line is played.
        ui.Host.Script = new InputScriptPlayer(InputScript.Parse("0 click Nowhere"));
        var e = Assert.Throws<InputScriptException>(() => ui.Step());
        Assert.Contains("no active control named 'Nowhere' to click", e.Message);
    }
}
