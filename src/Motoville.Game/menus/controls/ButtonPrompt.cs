using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.controls;

/// <summary>
/// Keeps the bracketed input in a control's label ("WHEELIE\n[SPACE]") naming what works the action on the device
/// in use: the player's key on the keyboard, the pad input with a gamepad ("[A]"). The rest of the label stays as
/// its language gives it.
/// </summary>
public sealed class ButtonPrompt : Behaviour
{
    public TextLabel? label;
    public RideAction action = RideAction.None;

    private ControlBindings? bindings;
    private int seenDeviceChanges = -1;
    private bool dirty = true;
    private string? written;
    private Action? changed;

    protected override void OnStart()
    {
        bindings = ControlBindings.For(Context);
        changed = () => dirty = true;
        bindings.Changed += changed;
    }

    protected override void OnDestroyed()
    {
        if (bindings is not null && changed is not null) bindings.Changed -= changed;
    }

    // After the frame: a language change rewrites the label during the frame.
    protected override void OnAfterFrame()
    {
        if (label is null || bindings is null || action == RideAction.None) return;
        var input = Context.Input;
        bool rewritten = !ReferenceEquals(label.Text, written);
        if (!dirty && !rewritten && input.DeviceChanges == seenDeviceChanges) return;
        dirty = false;
        seenDeviceChanges = input.DeviceChanges;
        written = label.Text = WithPrompt(label.Text, bindings.Prompt(action, input.LastDevice == InputDevice.Gamepad));
    }

    /// <summary>Keeps <paramref name="button"/>'s label naming the input of <paramref name="action"/>.</summary>
    public static ButtonPrompt Attach(Button button, RideAction action) =>
        Attach(button.GameObject, button.GameObject.GetComponentInChildren<TextLabel>(true), action);

    public static ButtonPrompt Attach(GameObject holder, TextLabel? label, RideAction action)
    {
        var prompt = holder.AddComponent<ButtonPrompt>();
        prompt.label = label;
        prompt.action = action;
        return prompt;
    }

    /// <summary><paramref name="text"/> with its last bracketed part holding <paramref name="prompt"/> (added when it has none).</summary>
    public static string WithPrompt(string text, string prompt)
    {
        int open = text.LastIndexOf('[');
        int close = open < 0 ? -1 : text.IndexOf(']', open);
        if (open < 0 || close < 0) return text + "  [" + prompt + "]";
        return text[..(open + 1)] + prompt + text[close..];
    }
}
