using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.menus;

/// <summary>A two-state switch raising one of two event lists per press, alternating.</summary>
public sealed class Switch : Behaviour
{
    public bool state;
    public readonly UiEvent OnSwitchOn = new();
    public readonly UiEvent OnSwitchOff = new();

    public void SwitchState()
    {
        bool wasOn = state;
        state = !state;
        if (!wasOn) OnSwitchOn.Invoke();
        else OnSwitchOff.Invoke();
    }
}
