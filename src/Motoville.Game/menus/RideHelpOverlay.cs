using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;

namespace Motoville.Game.menus;

/// <summary>Shows and hides the table of riding controls with H (not while a text field has the keyboard).</summary>
public sealed class RideHelpOverlay : Behaviour
{
    public const string PanelName = "Ajuda";

    public GameObject? panel;
    public KeyCode key = KeyCode.H;

    protected override void OnFrame()
    {
        if (!Context.Input.GetKeyDown(key) || !panel) return;
        if (UiSystem.Find(Context)?.FocusedInput is not null) return;
        panel!.SetActive(!panel.ActiveSelf);
    }
}
