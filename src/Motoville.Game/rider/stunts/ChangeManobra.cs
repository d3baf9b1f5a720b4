using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.bike;

namespace Motoville.Game.rider.stunts;

/// <summary>
/// A stunt button: chooses pose <see cref="manobra"/> (−1 for none) on the locally owned bike, when clicked or when
/// its key or gamepad button goes down.
/// </summary>
public sealed class ChangeManobra : Behaviour
{
    public int manobra = -1;
    public KeyCode key = KeyCode.None;
    public GamepadButton? pad;

    public void SetManobra()
    {
        var selector = fisicaandamoto.Owner?.GetComponent<fazacrobacias>();
        if (!selector) return;
        if (!selector!.IsValidSelection(manobra))
        {
            Context.Log.Warning($"This bike has no stunt pose {manobra}.");
            return;
        }
        selector.active.Value = manobra;
    }

    protected override void OnFrame()
    {
        var input = Context.Input;
        bool pressed = key != KeyCode.None && input.GetKeyDown(key);
        if (pad is GamepadButton b && !input.GameplayBlocked && input.Gamepad(0).GetButtonDown(b)) pressed = true;
        if (pressed) SetManobra();
    }
}
