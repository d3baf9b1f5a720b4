using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.content.menu;

/// <summary>Opens and closes the settings screen with a key. Escape belongs to the pause menu, which also closes it.</summary>
public sealed class SettingsKey : Behaviour
{
    public GameObject? screen;
    public KeyCode key = KeyCode.Tab;

    protected override void OnFrame()
    {
        var target = screen.Alive();
        if (target is null || UiSystem.Find(Context)?.FocusedInput is not null) return;
        if (Context.Input.GetKeyDown(key)) target.SetActive(!target.ActiveSelf);
    }
}
