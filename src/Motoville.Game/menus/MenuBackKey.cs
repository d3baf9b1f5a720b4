using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.menus;

/// <summary>
/// Escape (or a gamepad's Back or B) in the menu steps back one screen: it puts away a message, or else closes the
/// first open screen of <see cref="screens"/>, listed topmost first. With none open it does nothing; the garage's Quit ends the game.
/// </summary>
public sealed class MenuBackKey : Behaviour
{
    public List<GameObject?> screens = new();

    private bool typing;

    protected override void OnFrame()
    {
        if (typing || !BackPressed()) return;
        if (controls.SubScreens.Back(Context)) return;
        // A message on top is the first thing Escape puts away.
        if (messages.MessageCenter.Modal(Context) is not null)
        {
            messages.MessageCenter.DismissModal(Context);
            return;
        }
        foreach (var screen in screens)
        {
            if (!screen || !screen!.ActiveSelf) continue;
            screen.SetActive(false);
            return;
        }
    }

    // Escape that only left a text field must not also close its screen.
    protected override void OnAfterFrame() => typing = UiSystem.Find(Context)?.FocusedInput is not null;

    private bool BackPressed() => Pressed(Context.Input);

    /// <summary>True in the frame Escape, or a gamepad's Back or B, went down: the menu's one way of stepping back.</summary>
    public static bool Pressed(InputState input)
    {
        if (input.GetKeyDown(KeyCode.Escape)) return true;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (pad.Connected && (pad.GetButtonDown(GamepadButton.Back) || pad.GetButtonDown(GamepadButton.East))) return true;
        }
        return false;
    }
}
