using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Game.cameras.switching;
using Motoville.Game.content.menu;
using Motoville.Game.content.online;

namespace Motoville.Game.content.cameras;

/// <summary>
/// For the menu scene, once it is built: the menu camera glides between the showroom view, a high view while the
/// settings are open and a side view while the room list is open.
/// </summary>
public static class MenuCameraContent
{
    public const string GaragePose = "Garagem";
    public const string SettingsPose = "Ajustes";
    public const string RoomsPose = "Online";
    public const float GlideSeconds = 1.2f;

    /// <summary>Adds the mover and its screen cues to the main camera; null (and an error in the log) without one.</summary>
    public static CameraMover? AddToMenu(EngineContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var camera = ctx.Objects.FindWithTag(Camera.MainCameraTag);
        if (camera is null)
        {
            ctx.Log.Error("MenuCameraContent: the menu has no main camera; its camera stays put.");
            return null;
        }
        var existing = camera.GetComponent<CameraMover>();
        if (existing is not null) return existing;

        var t = camera.Transform;
        var mover = camera.AddComponent<CameraMover>();
        mover.transitionDuration = GlideSeconds;
        mover.cameraPositions =
        [
            new CameraPositionRotation { positionName = GaragePose, position = t.Position, rotation = t.EulerAngles },
            Looking(SettingsPose, new Vector3(0.6f, 4.2f, 8.4f), new Vector3(0f, 0.4f, 0f)),
            Looking(RoomsPose, new Vector3(5.6f, 1.6f, 5.2f), new Vector3(0f, 0.9f, 0f)),
        ];

        var cue = camera.AddComponent<MenuCameraCue>();
        cue.mover = mover;
        cue.restingPose = 0;
        Cue(cue, FindAny(ctx, SettingsPanelBuilder.ScreenName), 1);
        Cue(cue, FindAny(ctx, RoomListBuilder.PanelName), 2);
        return mover;
    }

    private static CameraPositionRotation Looking(string name, Vector3 from, Vector3 at) => new()
    {
        positionName = name,
        position = from,
        rotation = Rotations.ToEuler(Rotations.LookAlong(at - from)),
    };

    private static void Cue(MenuCameraCue cue, GameObject? screen, int pose)
    {
        if (screen is null) return;
        cue.screens.Add(screen);
        cue.poses.Add(pose);
    }

    /// <summary>By name, open or closed: the screens are built hidden.</summary>
    private static GameObject? FindAny(EngineContext ctx, string name)
    {
        foreach (var go in ctx.Objects.All)
            if (!go.IsDestroyed && go.Name == name) return go;
        return null;
    }
}
