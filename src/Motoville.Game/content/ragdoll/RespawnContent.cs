using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.crash;

namespace Motoville.Game.content.ragdoll;

/// <summary>The ride's respawn control: a button shown while the local rider is down, with its fall counters.</summary>
public static class RespawnContent
{
    public const string CanvasName = "Canvas RESPAWN";
    public const string ButtonName = "RespawnButton";

    public static GameObject Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 20);
        var root = canvas.GameObject;
        var button = UiFactory.CreateButton(root.Transform, ButtonName, "RESPAWN  [R]", 110f, ButtonStyle.Primary, 440f);
        button.GameObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(440f, 110f));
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
