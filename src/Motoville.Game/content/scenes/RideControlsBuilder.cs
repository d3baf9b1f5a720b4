using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.menus;
using Motoville.Game.menus.controls;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.scenes;

/// <summary>
/// The ride's touch controls: throttle, brake, left, right, wheelie, second throttle, the skid button and the
/// floating joystick, each with its keys and gamepad input, plus the mode switch and the help overlay.
/// </summary>
public static class RideControlsBuilder
{
    public const string CanvasName = "Canvas CONTROLES";
    public const string BrakeName = "Freio";
    public const string LeftName = "Esquerda";
    public const string RightName = "Direita";
    public const string SkidName = "BotaoDerrapagem";
    public const string SkidHolderName = "Derrapagem";
    public const string JoystickName = "Joystick";
    public const string ModeButtonName = "TrocarControle";

    private static readonly Color4 Face = new(0.08f, 0.1f, 0.14f, 0.55f);
    private static readonly Color4 Edge = new(1f, 1f, 1f, 0.35f);

    public static Canvas Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, 10);
        var root = canvas.Transform;

        // Joystick area: the left half of the screen; the stick appears where the thumb lands.
        var stick = UiFactory.CreateJoystick(root, JoystickName, 300f);
        stick.Rect().Span(new Vector2(0f, 0.35f), new Vector2(0.45f, 1f));
        stick.GameObject.AddComponent<RideJoystick>();

        var throttle = Round(root, BikeTemplateBuilder.ThrottleButtonName, "GO", new Vector2(1f, 1f), new Vector2(-60f, -60f), 220f, new Color4(0.2f, 0.7f, 0.3f, 0.6f));
        Bind(throttle, RideAction.Throttle, 1, KeyCode.W, [KeyCode.UpArrow], PadBinding.Axis(Engine.Input.GamepadAxis.RightTrigger, 0.25f));

        var brake = Round(root, BrakeName, "BRAKE", new Vector2(1f, 1f), new Vector2(-310f, -50f), 170f, new Color4(0.75f, 0.2f, 0.2f, 0.6f));
        brake.GameObject.Tag = giradirecao.BackwardTag;
        Bind(brake, RideAction.Brake, -1, KeyCode.S, [KeyCode.DownArrow], PadBinding.Axis(Engine.Input.GamepadAxis.LeftTrigger, 0.25f));

        var second = Round(root, BikeTemplateBuilder.SecondThrottleButtonName, "GO 2\n[Q]", new Vector2(1f, 1f), new Vector2(-90f, -320f), 130f, new Color4(0.2f, 0.55f, 0.3f, 0.55f));
        Bind(second, RideAction.SecondThrottle, 1, KeyCode.Q, [], PadBinding.Button(Engine.Input.GamepadButton.RightShoulder));

        var left = Round(root, LeftName, "<", new Vector2(0f, 1f), new Vector2(60f, -60f), 190f, Face);
        left.GameObject.Tag = giradirecao.LeftTag;
        Bind(left, RideAction.SteerLeft, -1, KeyCode.A, [KeyCode.LeftArrow], PadBinding.Axis(Engine.Input.GamepadAxis.LeftX, -0.35f, Engine.Input.GamepadButton.DpadLeft));

        var right = Round(root, RightName, ">", new Vector2(0f, 1f), new Vector2(290f, -60f), 190f, Face);
        right.GameObject.Tag = giradirecao.RightTag;
        Bind(right, RideAction.SteerRight, 1, KeyCode.D, [KeyCode.RightArrow], PadBinding.Axis(Engine.Input.GamepadAxis.LeftX, 0.35f, Engine.Input.GamepadButton.DpadRight));

        var wheelie = Round(root, BikeTemplateBuilder.WheelieButtonName, "WHEELIE\n[SPACE]", new Vector2(0f, 1f), new Vector2(140f, -300f), 150f, new Color4(0.85f, 0.55f, 0.1f, 0.6f));
        Bind(wheelie, RideAction.Wheelie, 1, KeyCode.Space, [], PadBinding.Button(Engine.Input.GamepadButton.South));

        // The skid button sits in a holder that the burnout shows only at a standstill.
        var holder = UiFactory.CreateObject(root, SkidHolderName, new Vector2(160f, 160f));
        holder.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-330f, -270f), new Vector2(160f, 160f));
        var skid = Round(holder.Transform, SkidName, "SKID\n[SHIFT]", new Vector2(0.5f, 0.5f), Vector2.Zero, 150f, new Color4(0.55f, 0.25f, 0.7f, 0.6f), centred: true);
        var skidButton = skid.GameObject.AddComponent<DerrapagemButton>();
        skidButton.direction = 1;
        skidButton.buttonPress = KeyCode.LeftShift;
        skidButton.extraKeys = [KeyCode.RightShift];
        skidButton.pad = PadBinding.Button(Engine.Input.GamepadButton.West);
        skidButton.action = RideAction.Skid;

        // Mode switch and help hint along the top.
        var mode = UiFactory.CreateButton(root, ModeButtonName, "STICK / BUTTONS  [M]", 64f, ButtonStyle.Secondary, 380f);
        mode.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(380f, 64f));
        var switcher = mode.GameObject.AddComponent<ControlModeSwitch>();
        switcher.key = KeyCode.M;

        var help = UiFactory.CreatePanel(root, RideHelpOverlay.PanelName, new Color4(0.05f, 0.07f, 0.1f, 0.82f), new Vector2(760f, 640f));
        help.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 640f));
        var text = UiFactory.CreateText(help.Transform, "Keys", RideHelpOverlay.HelpText, 30f, UiAlign.Left);
        text.Rect().Stretch(40f, 30f, 40f, 30f);
        // Beside the mode switch: the bike's own exhaust button takes the top-right corner.
        var hint = UiFactory.CreateText(root, "HelpHint", "H  help", 26f, UiAlign.Left, new Color4(1f, 1f, 1f, 0.85f));
        hint.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(440f, 42f), new Vector2(240f, 40f));
        hint.Shadow = true;
        Prompt(second, "GO 2", RideAction.SecondThrottle);
        Prompt(wheelie, "WHEELIE", RideAction.Wheelie);
        Prompt(skid, "SKID", RideAction.Skid);
        Prompt(mode, "STICK / BUTTONS", RideAction.ControlMode, "  ");
        canvas.GameObject.AddComponent<TouchControlsVisibility>().canvases = [canvas];

        var overlay = canvas.GameObject.AddComponent<RideHelpOverlay>();
        overlay.panel = help.GameObject;
        help.GameObject.SetActive(false);
        return canvas;
    }

    private static Button Round(Transform parent, string name, string label, Vector2 corner, Vector2 offset, float size, Color4 color, bool centred = false)
    {
        var image = UiFactory.CreateImage(parent, name, color, size * 0.5f, new Vector2(size, size));
        image.OutlineColor = Edge;
        image.OutlineWidth = 3f;
        var pivot = centred ? new Vector2(0.5f, 0.5f) : corner;
        image.Rect().Place(corner, pivot, offset, new Vector2(size, size));
        var button = image.GameObject.AddComponent<Button>();
        button.StateGraphic = image;
        var text = UiFactory.CreateText(image.Transform, "Label", label, size > 160f ? 44f : 26f, UiAlign.Center, Color4.White);
        text.Rect().Stretch();
        text.Bold = true;
        text.Shadow = true;
        return button;
    }

    private static void Prompt(Button button, string caption, RideAction action, string separator = "\n")
    {
        var prompt = button.GameObject.AddComponent<ButtonPrompt>();
        prompt.label = button.GameObject.GetComponentInChildren<TextLabel>();
        prompt.caption = caption;
        prompt.action = action;
        prompt.separator = separator;
    }

    private static void Bind(Button button, RideAction action, int direction, KeyCode key, KeyCode[] extra, PadBinding pad)
    {
        var b = button.GameObject.AddComponent<butoesdoandroid>();
        b.action = action;
        b.direction = direction;
        b.buttonPress = key;
        b.extraKeys = extra;
        b.pad = pad;
    }
}
