using Motoville.Engine.Core;
using Motoville.Game.menus.settings;

namespace Motoville.Game.menus;

/// <summary>A menu panel shown and hidden by buttons, and the ads settings button that asks for consent again.</summary>
public sealed class UIManager : Behaviour
{
    public GameObject? panelMenu;


    protected override void OnStart() => panelMenu.Alive()?.SetActive(false);

    public void ShowMenu() => panelMenu.Alive()?.SetActive(true);

    public void HideMenu() => panelMenu.Alive()?.SetActive(false);

    /// <summary>Forgets the consent answer, so the next loading screen asks again, and goes back to the menu.</summary>
    public void OnUserClickAdsSettings()
    {
        Context.Settings.SetInt(SettingsKeys.Npa, SettingsKeys.NpaDefault);
        Context.Scenes.LoadScene(MotovilleGame.MenuScene);
    }
}
