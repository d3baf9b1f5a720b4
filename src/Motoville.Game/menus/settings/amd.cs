/*
 * Loads the stored control choice on start; joyti and setas then go through Record, which updates
 * the field and the store together so the two stay equal.
 */
using Motoville.Engine.Core;

namespace Motoville.Game.menus.settings;

/// <summary>Records the menu's control choice under "idcontros": 0 joystick, 1 arrow buttons.</summary>
public sealed class amd : Behaviour
{
    public int idcontros;

    protected override void OnStart() => idcontros = Context.Settings.GetInt(SettingsKeys.IdControls, SettingsKeys.IdControlsDefault);

    public void joyti() => Record(0);

    public void setas() => Record(1);

    private void Record(int choice)
    {
        idcontros = choice;
        Context.Settings.SetInt(SettingsKeys.IdControls, choice);
    }
}
