using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.controls;

/// <summary>
/// A label that names the input of a ride action on the device in use: "WHEELIE\n[SPACE]" on the keyboard,
/// "WHEELIE\n[A]" with a gamepad, and the player's own bindings either way.
/// </summary>
public sealed class ButtonPrompt : Behaviour
{
    public TextLabel? label;
    public string caption = string.Empty;
    public RideAction action = RideAction.None;

    /// <summary>Put between the caption and the bracketed input ("\n" under it, "  " beside it).</summary>
    public string separator = "\n";

    private ControlBindings? bindings;
    private int seenDeviceChanges = -1;
    private bool dirty = true;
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

    protected override void OnFrame()
    {
        var input = Context.Input;
        if (!dirty && input.DeviceChanges == seenDeviceChanges) return;
        dirty = false;
        seenDeviceChanges = input.DeviceChanges;
        if (label is null || bindings is null || action == RideAction.None) return;
        label.Text = caption + separator + "[" + bindings.Prompt(action, input.LastDevice == InputDevice.Gamepad) + "]";
    }
}
