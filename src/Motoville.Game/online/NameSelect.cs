using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;

namespace Motoville.Game.online;

/// <summary>The menu's name entry: shows the stored "playername" and stores a new one of 2 to 32 characters.</summary>
public sealed class NameSelect : Behaviour
{
    public TextInput? name;
    public GameObject? warning;

    protected override void OnStart()
    {
        if (name) name!.Text = Context.Settings.GetString(SettingsKeys.PlayerName, SettingsKeys.PlayerNameDefault);
    }

    /// <summary>Stores the typed name when its length fits; otherwise shows the warning and keeps the stored one.</summary>
    public void SaveName()
    {
        string text = name.Alive()?.Text ?? "";
        if (text.Length >= SettingsKeys.PlayerNameMinLength && text.Length <= SettingsKeys.PlayerNameMaxLength)
        {
            Context.Settings.SetString(SettingsKeys.PlayerName, text);
            warning.Alive()?.SetActive(false);
            return;
        }
        warning.Alive()?.SetActive(true);
    }
}
