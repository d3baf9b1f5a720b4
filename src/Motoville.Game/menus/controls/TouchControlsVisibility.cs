using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.menus.controls;

/// <summary>
/// Hides the on-screen touch controls while the player rides with the keyboard or a gamepad, and shows them again
/// at the first touch or mouse movement. Only the drawing goes: the buttons keep reading their keys and pads, and
/// still take the touch that brings them back.
/// </summary>
public sealed class TouchControlsVisibility : Behaviour
{
    public Canvas[] canvases = [];
    private int seenChanges = -1;

    protected override void OnFrame()
    {
        var input = Context.Input;
        if (input.DeviceChanges == seenChanges) return;
        seenChanges = input.DeviceChanges;
        bool show = input.LastDevice == InputDevice.Pointer;
        foreach (var c in canvases)
            if (c is not null && !c.IsDestroyed) c.Hidden = !show;
    }

    protected override void OnDisabled()
    {
        // Never leave them hidden behind a switched-off component.
        foreach (var c in canvases)
            if (c is not null && !c.IsDestroyed) c.Hidden = false;
        seenChanges = -1;
    }
}
