using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;

namespace Motoville.Game.content.menu;

/// <summary>
/// The ride's settings: a button (and the Tab key) that opens the settings screen with the back-to-start button.
/// Build it after the ride scene's sun and camera.
/// </summary>
public static class RideSettingsBuilder
{
    public const string CanvasName = "Ride Settings Canvas";
    public const string OpenName = "Open Settings";

    public static Canvas Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 20);
        var root = canvas.Transform;
        var open = UiFactory.CreateButton(root, OpenName, string.Empty, 64f, ButtonStyle.Secondary, 380f);
        LocalizedText.Bind(open, TextKeys.RideSettings);
        menus.controls.ButtonPrompt.Attach(open, menus.controls.RideAction.Settings);
        open.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(30f, 110f), new Vector2(380f, 64f));
        var screen = SettingsPanelBuilder.Build(ctx, root, inRide: true);
        open.OnClick.AddListener(() => screen.SetActive(true));
        var key = canvas.GameObject.AddComponent<SettingsKey>();
        key.screen = screen;
        key.key = KeyCode.Tab;
        return canvas;
    }
}
