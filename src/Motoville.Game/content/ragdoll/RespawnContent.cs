/*
 * Builds the canvas with the respawn button and returns its root object, on which the ride HUD
 * then hangs further buttons. The button's own behaviours go on the button, which is then switched
 * off. The presenter and the crash report sit on the root instead, which stays active, and the
 * presenter is handed the button it has to show.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.crash;
using Motoville.Game.menus.texts;

namespace Motoville.Game.content.ragdoll;

/// <summary>The ride's respawn control: a button shown while the local rider is down, with its fall counters.</summary>
public static class RespawnContent
{
    public const string CanvasName = "Canvas RESPAWN";
    public const string ButtonName = "RespawnButton";
    public const float ButtonHeight = 110f;

    /// <summary>Below the chat panel (top centre, 24 + 200) with a clear gap.</summary>
    public const float ButtonTop = 272f;

    public static GameObject Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 20);
        var root = canvas.GameObject;
        var button = UiFactory.CreateButton(root.Transform, ButtonName, string.Empty, ButtonHeight, ButtonStyle.Primary, 440f);
        LocalizedText.Bind(button, TextKeys.Respawn);
        menus.controls.ButtonPrompt.Attach(button, menus.controls.RideAction.Respawn);
        // Y counts down from the top edge: the chat panel ends at 24 + 200 = 224, so 48 units stay
        // free and the button covers 272 to 382.
        button.GameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, ButtonTop), new Vector2(440f, ButtonHeight));
        var go = button.GameObject;
        go.AddComponent<Respawn>();
        go.AddComponent<cairads>();
        go.AddComponent<repaw>();
        go.SetActive(false);

        root.AddComponent<RespawnButtonPresenter>().respawnBtn = go;
        root.AddComponent<RideCrashReport>();
        return root;
    }
}
