using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.cameras.switching;
using Motoville.Game.content.rider;
using Motoville.Game.crash;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using static Motoville.Game.content.ContentKit;

namespace Motoville.Game.content.cameras;

/// <summary>
/// For a finished bike template: the "Canvas CAMERA" child with the camera switcher, its on-screen button (V on
/// the keyboard), a rider's-eye camera at the rider's head and a follow camera behind and above the bike; and the
/// chase camera's target selector.
/// </summary>
public static class CameraSwitchContent
{
    public const string CanvasName = mlkcaido.CameraCanvasName;
    public const string ButtonName = "Camera";
    public const string EyeCameraName = "Rider Eye Camera";
    public const string FollowCameraName = "Follow Camera";

    /// <summary>How far behind and above the bike the follow view sits, metres.</summary>
    public const float FollowDistance = 6.5f;
    public const float FollowHeight = 2.6f;
    public const KeyCode ButtonKey = KeyCode.V;

    /// <summary>Where the eye sits when the bike has no rider's head to take it from, in the body's frame.</summary>
    private static readonly Vector3 FallbackEye = new(0f, 1.5f, -0.35f);

    /// <summary>
    /// Adds the switcher to <paramref name="bikeRoot"/> (the bike body, with its origin already in its final place)
    /// and returns it. When the bike already lists its owner-only parts for remote copies, the camera canvas joins
    /// that list, so other riders' copies carry no cameras. Calling it again changes nothing.
    /// </summary>
    public static mudancasfilmadora Equip(GameObject bikeRoot)
    {
        ArgumentNullException.ThrowIfNull(bikeRoot);
        var existing = bikeRoot.Transform.Find(CanvasName)?.GameObject.GetComponent<mudancasfilmadora>();
        if (existing is not null) return existing;

        var ctx = bikeRoot.Context;
        var canvasObject = new GameObject(ctx, CanvasName) { Layer = bikeRoot.Layer };
        canvasObject.Transform.SetParent(bikeRoot.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        canvasObject.Rect().Stretch();

        var rider = bikeRoot.GetComponentInChildren<Motoville.Game.rider.duralperso>(true)?.Transform;
        var eye = EyePosition(bikeRoot.Transform, rider);
        float far = ctx.Settings.GetFloat(SettingsKeys.RenderDistance, SettingsKeys.RenderDistanceDefault);

        var eyeCamera = ViewCamera(ctx, canvasObject.Transform, EyeCameraName, eye, Rotations.FromEuler(10f, 0f, 0f), 72f, 0.05f, far);
        // The third view: a steady follow from behind and above, level whatever the bike leans, without drag look.
        var followCamera = ViewCamera(ctx, canvasObject.Transform, FollowCameraName, new Vector3(0f, FollowHeight, -FollowDistance), Quaternion.Identity, 60f, 0.1f, far);
        var follow = followCamera.GameObject.AddComponent<KelvoCameraFollow>();
        follow.target = bikeRoot.Transform;
        follow.distance = FollowDistance;
        follow.height = FollowHeight;
        follow.lookAtHeight = 0.9f;

        var switcher = canvasObject.AddComponent<mudancasfilmadora>();
        switcher.camera2 = eyeCamera;
        switcher.camera3 = followCamera;
        if (rider is not null)
        {
            switcher.capacete = rider.Find(RiderContent.HelmetName)?.GameObject;
            switcher.Cabeça = rider.Find(RiderContent.BodyName + "/Neck")?.GameObject;
        }

        var button = UiFactory.CreateButton(canvasObject.Transform, ButtonName, string.Empty, 150f, ButtonStyle.Touch, 150f);
        LocalizedText.Bind(button, TextKeys.TouchCamera);
        menus.controls.ButtonPrompt.Attach(button, menus.controls.RideAction.Camera);
        button.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-210f, 90f), new Vector2(150f, 150f));
        var press = button.GameObject.AddComponent<CameraSwitchButton>();
        press.switcher = switcher;
        press.key = ButtonKey;

        // The chase camera follows this bike, and the thrown rider while it is off the bike.
        var selector = bikeRoot.AddComponent<quantidadefps>();
        selector.target = bikeRoot;

        var strip = bikeRoot.GetComponent<tiraosobjetos>();
        if (strip is not null && Array.IndexOf(strip.objects, canvasObject) < 0)
            strip.objects = [.. strip.objects, canvasObject];
        if (strip is not null && Array.IndexOf(strip.components, selector) < 0)
            strip.components = [.. strip.components, selector];
        return switcher;
    }

    /// <summary>Just ahead of the rider's head, in the body's frame.</summary>
    private static Vector3 EyePosition(Transform body, Transform? rider)
    {
        var head = rider is null ? null : FindDeep(rider, HumanoidSkeleton.Head);
        if (head is null) return FallbackEye;
        return body.InverseTransformPoint(head.Position) + new Vector3(0f, 0.08f, 0.14f);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    private static Camera ViewCamera(EngineContext ctx, Transform parent, string name, Vector3 at, Quaternion rotation, float fov, float near, float far)
    {
        var go = Node(ctx, parent, name, at, rotation);
        go.Layer = parent.GameObject.Layer;
        // Shown by the switcher only; built hidden so the chase camera has the screen until then.
        go.SetActive(false);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.NearClip = near;
        if (far > near) camera.FarClip = far;
        camera.Depth = 1f;
        // The ears go where the eyes are.
        go.AddComponent<AudioListener>();
        return camera;
    }
}
