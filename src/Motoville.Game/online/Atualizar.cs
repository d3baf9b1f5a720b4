using Motoville.Engine.Core;
using Motoville.Game.menus.settings;

namespace Motoville.Game.online;

/// <summary>Shows the update notice once when the stored "message" asks for it.</summary>
public sealed class Atualizar : Behaviour
{
    public GameObject? atualizarPanel;

    protected override void OnFrame()
    {
        var settings = Context.Settings;
        if (settings.GetInt(SettingsKeys.Message, SettingsKeys.MessageDefault) != 1) return;
        atualizarPanel.Alive()?.SetActive(true);
        settings.SetInt(SettingsKeys.Message, 0);
    }
}
