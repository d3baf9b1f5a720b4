using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;

namespace Motoville.Game.content.park;

/// <summary>The menu's way into the stunt park: a solo ride on the chosen bike, above the ride button.</summary>
public static class StuntParkEntry
{
    public const string ButtonName = "Stunt Park";

    public static Button Build(EngineContext ctx, Transform root)
    {
        var button = UiFactory.CreateButton(root, ButtonName, "STUNT PARK", 80f, ButtonStyle.Secondary, 380f);
        button.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-64f, -176f), new Vector2(380f, 80f));
        LocalizedText.Bind(button, TextKeys.ParkOpen);
        var change = button.GameObject.AddComponent<TrocarCena>();
        // The park is ridden alone, as the ride button's solo ride.
        button.OnClick.AddListener(() => ctx.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeSolo));
        button.OnClick.AddListener(change.SwitchScene);
        return button;
    }
}
