/*
 * Button clicks and the optional key both end in Toggle, which looks up the local bike anew at
 * each press and flips its isJoystick mode.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.bike;

namespace Motoville.Game.menus;

/// <summary>In-ride switch between joystick and button steering for the local rider's bike (click or key).</summary>
public sealed class ControlModeSwitch : Behaviour
{
    public KeyCode key = KeyCode.None;

    private Button? button;

    protected override void OnAwake()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(Toggle);
    }

    protected override void OnDestroyed() => button?.OnClick.RemoveListener(Toggle);

    protected override void OnFrame()
    {
        if (key != KeyCode.None && Context.Input.GetKeyDown(key)) Toggle();
    }

    public void Toggle()
    {
        // Without a local bike, or a giradirecao on it, this is null and the press does nothing.
        var input = fisicaandamoto.Owner?.GetComponent<giradirecao>();
        input?.ChangeControllerMode(!input.isJoystick);
    }
}
