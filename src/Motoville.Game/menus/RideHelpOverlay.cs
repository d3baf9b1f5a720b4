using Motoville.Engine.Core;
using Motoville.Engine.Input;

namespace Motoville.Game.menus;

/// <summary>Shows and hides the list of riding keys with H.</summary>
public sealed class RideHelpOverlay : Behaviour
{
    public const string PanelName = "Ajuda";

    public const string HelpText =
        "RIDING KEYS\n\n" +
        "Throttle          W  /  Up\n" +
        "Brake / reverse   S  /  Down\n" +
        "Steer             A D  /  Left Right\n" +
        "Wheelie           Space\n" +
        "Second throttle   Q\n" +
        "Skid (standing)   Left Shift\n" +
        "Exhaust fire      F\n" +
        "Stick / buttons   M\n" +
        "Look around       drag with the mouse\n\n" +
        "Gamepad: triggers throttle and brake, left stick steers,\n" +
        "A wheelie, X skid, RB second throttle.\n\n" +
        "H  close";

    public GameObject? panel;
    public KeyCode key = KeyCode.H;

    protected override void OnFrame()
    {
        if (!Context.Input.GetKeyDown(key) || !panel) return;
        panel!.SetActive(!panel.ActiveSelf);
    }
}
