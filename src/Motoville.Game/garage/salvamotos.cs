/*
 * On start it reads the stored choice once, hides every model and then shows the chosen one, while
 * MENU loads the menu scene.
 */
using Motoville.Engine.Core;
using Motoville.Game.menus.settings;

namespace Motoville.Game.garage;

/// <summary>Shows the remembered bike ("IdBike") among its models and goes back to the menu.</summary>
public sealed class salvamotos : Behaviour
{
    public const string MenuScene = "Menu";

    public List<GameObject> bike = new();
    public int selectedBikeIndex;

    protected override void OnStart()
    {
        int stored = Context.Settings.GetInt(SettingsKeys.IdBike, SettingsKeys.IdBikeDefault);
        // The stored index may lie past this list: with 3 models, a stored 7 shows index 2.
        selectedBikeIndex = bike.Count == 0 ? 0 : Math.Clamp(stored, 0, bike.Count - 1);
        for (int i = 0; i < bike.Count; i++) bike[i].Alive()?.SetActive(false);
        if (bike.Count > 0) bike[selectedBikeIndex].Alive()?.SetActive(true);
    }

    public void MENU() => Context.App.LoadScene(MenuScene);
}
