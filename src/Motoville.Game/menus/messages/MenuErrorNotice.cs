using Motoville.Engine.Core;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;

namespace Motoville.Game.menus.messages;

/// <summary>
/// On the menu: the reason stored under "error" by the way out of an online ride is shown once, as it was
/// stored, then cleared so it does not come back on the next visit.
/// </summary>
public sealed class MenuErrorNotice : Behaviour
{
    protected override void OnStart()
    {
        var error = Context.Settings.GetString(SettingsKeys.Error, string.Empty);
        if (string.IsNullOrWhiteSpace(error)) return;
        MessageCenter.ShowModal(Context, Texts.Get(Context, TextKeys.MessageProblem), error);
        // What the player was told, for anyone reading the log after a report.
        Context.Log.Info("Menu shows: " + error);
        Context.Settings.SetString(SettingsKeys.Error, string.Empty);
    }
}
