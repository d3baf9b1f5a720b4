/*
 * Creates the ride's touch canvas and wires its buttons to ride actions. Build is the entry point:
 * it makes the discs with Round, gives them text and input through Localized and Bind, adds the
 * help canvas from BuildHelp, and ends with ApplyStoredMode, which shows either the joystick or
 * the steering buttons. Positions are offsets from an anchor corner with y growing downward, so
 * (1, 1) is the bottom right and negative offsets move inward. Some object names come from
 * BikeTemplateBuilder and the tags from giradirecao, so they must stay in step with those classes.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.menus;
using Motoville.Game.menus.controls;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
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
    public const string HelpHintName = "HelpHint";
    public const string HelpCanvasName = "Canvas AJUDA";
    public const string HelpActionsName = "Help Actions";
    public const string HelpKeysName = "Help Keys";
    public const string HelpPadName = "Help Pad";
    public const float HelpFontSize = 28f;

    private static readonly Color4 Face = new(0.08f, 0.1f, 0.14f, 0.55f);
    private static readonly Color4 Edge = new(1f, 1f, 1f, 0.35f);

    public static Canvas Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, 10);
        var root = canvas.Transform;

        // Joystick area: the left half of the screen; the stick appears where the thumb lands.
        var stick = UiFactory.CreateJoystick(root, JoystickName, 300f);
        // The two vectors are fractions of the screen: the area spans the left 45% of the width
        // and runs from 35% of the height down to the bottom edge.
        stick.Rect().Span(new Vector2(0f, 0.35f), new Vector2(0.45f, 1f));
        stick.GameObject.AddComponent<RideJoystick>();

        // Spans 60 to 280 units from the right edge; the brake begins at 310, which leaves a gap
        // of 30 between the two discs.
        var throttle = Localized(Round(root, BikeTemplateBuilder.ThrottleButtonName, string.Empty, new Vector2(1f, 1f), new Vector2(-60f, -60f), 220f, new Color4(0.2f, 0.7f, 0.3f, 0.6f)), TextKeys.TouchGo);
        Bind(throttle, RideAction.Throttle, 1, KeyCode.W, [KeyCode.UpArrow], PadBinding.Axis(Engine.Input.GamepadAxis.RightTrigger, 0.25f));

        var brake = Localized(Round(root, BrakeName, string.Empty, new Vector2(1f, 1f), new Vector2(-310f, -50f), 170f, new Color4(0.75f, 0.2f, 0.2f, 0.6f)), TextKeys.TouchBrake);
        // The tag, not the object name, is what marks this button as giradirecao's backward
        // control; left and right below are tagged the same way.
        brake.GameObject.Tag = giradirecao.BackwardTag;
        Bind(brake, RideAction.Brake, -1, KeyCode.S, [KeyCode.DownArrow], PadBinding.Axis(Engine.Input.GamepadAxis.LeftTrigger, 0.25f));

        var second = Localized(Round(root, BikeTemplateBuilder.SecondThrottleButtonName, string.Empty, new Vector2(1f, 1f), new Vector2(-90f, -320f), 130f, new Color4(0.2f, 0.55f, 0.3f, 0.55f)), TextKeys.TouchSecond);
        Bind(second, RideAction.SecondThrottle, 1, KeyCode.Q, [], PadBinding.Button(Engine.Input.GamepadButton.RightShoulder));

        var left = Round(root, LeftName, "<", new Vector2(0f, 1f), new Vector2(60f, -60f), 190f, Face);
        left.GameObject.Tag = giradirecao.LeftTag;
        // Left and right read the same stick axis, LeftX, and differ in the sign of the value:
        // -0.35 here, 0.35 for right. Swapping a sign without its direction would make pad and
        // touch steering disagree.
        Bind(left, RideAction.SteerLeft, -1, KeyCode.A, [KeyCode.LeftArrow], PadBinding.Axis(Engine.Input.GamepadAxis.LeftX, -0.35f, Engine.Input.GamepadButton.DpadLeft));

        var right = Round(root, RightName, ">", new Vector2(0f, 1f), new Vector2(290f, -60f), 190f, Face);
        right.GameObject.Tag = giradirecao.RightTag;
        Bind(right, RideAction.SteerRight, 1, KeyCode.D, [KeyCode.RightArrow], PadBinding.Axis(Engine.Input.GamepadAxis.LeftX, 0.35f, Engine.Input.GamepadButton.DpadRight));

        var wheelie = Localized(Round(root, BikeTemplateBuilder.WheelieButtonName, string.Empty, new Vector2(0f, 1f), new Vector2(140f, -300f), 150f, new Color4(0.85f, 0.55f, 0.1f, 0.6f)), TextKeys.TouchWheelie);
        Bind(wheelie, RideAction.Wheelie, 1, KeyCode.Space, [], PadBinding.Button(Engine.Input.GamepadButton.South));

        // The skid button sits in a holder that the burnout shows only at a standstill.
        var holder = UiFactory.CreateObject(root, SkidHolderName, new Vector2(160f, 160f));
        // Reaches from 270 to 430 units above the bottom edge, clear of the brake, whose top is at
        // 50 + 170 = 220.
        holder.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-330f, -270f), new Vector2(160f, 160f));
        // Centred in the holder, the 150 unit disc leaves 5 units free on each side of the 160
        // unit square. As a child it appears and disappears with the holder.
        var skid = Localized(Round(holder.Transform, SkidName, string.Empty, new Vector2(0.5f, 0.5f), Vector2.Zero, 150f, new Color4(0.55f, 0.25f, 0.7f, 0.6f), centred: true), TextKeys.TouchSkid);
        // Skid takes its own component instead of the one Bind adds, so the same five input fields
        // are filled in by hand here.
        var skidButton = skid.GameObject.AddComponent<DerrapagemButton>();
        skidButton.direction = 1;
        skidButton.buttonPress = KeyCode.LeftShift;
        skidButton.extraKeys = [KeyCode.RightShift];
        skidButton.pad = PadBinding.Button(Engine.Input.GamepadButton.West);
        skidButton.action = RideAction.Skid;

        // Mode switch and help hint along the top.
        var mode = UiFactory.CreateButton(root, ModeButtonName, string.Empty, 64f, ButtonStyle.Secondary, 380f);
        LocalizedText.Bind(mode, TextKeys.ModeSwitch);
        mode.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(30f, 30f), new Vector2(380f, 64f));
        var switcher = mode.GameObject.AddComponent<ControlModeSwitch>();
        switcher.key = KeyCode.M;

        // Built before the overlay component below, which needs the finished help object as its
        // panel.
        var help = BuildHelp(ctx);
        // Beside the mode switch: the bike's own exhaust button takes the top-right corner.
        var hint = UiFactory.CreateText(root, HelpHintName, string.Empty, 26f, UiAlign.Left, Color4.White);
        LocalizedText.Bind(hint, TextKeys.HudHelpHint);
        // Short of the chat panel, which starts 350 units left of the centre in online rides.
        hint.Rect().Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(440f, 42f), new Vector2(160f, 40f));
        // The hint has no card behind it, so the outline keeps the white text readable over the
        // scene; without wrapping it stays on one line.
        hint.Outline = true;
        hint.WordWrap = false;
        Prompt(second, RideAction.SecondThrottle);
        Prompt(wheelie, RideAction.Wheelie);
        Prompt(skid, RideAction.Skid);
        Prompt(mode, RideAction.ControlMode);
        canvas.GameObject.AddComponent<TouchControlsVisibility>().canvases = [canvas];
        var overlay = canvas.GameObject.AddComponent<RideHelpOverlay>();
        // The panel is the whole help canvas object, so switching it also switches the dimming
        // layer. It starts hidden.
        overlay.panel = help;
        help.SetActive(false);

        // The other control mode's controls are hidden from the first frame, before the bike exists to say so.
        ApplyStoredMode(ctx, stick.GameObject, left.GameObject, right.GameObject, wheelie.GameObject);
        return canvas;
    }

    /// <summary>Shows the controls of the stored control mode ("jm": 1 joystick, 0 buttons) and hides the others.</summary>
    public static void ApplyStoredMode(EngineContext ctx, GameObject joystick, GameObject left, GameObject right, GameObject wheelie)
    {
        // A stored value of 1 selects the joystick; any other value falls through to the buttons.
        // With 1, the stick is active while left, right and wheelie are inactive. Throttle, brake,
        // second throttle and skid are not touched by the mode.
        bool stickMode = ctx.Settings.GetInt(SettingsKeys.Jm, SettingsKeys.JmDefault) == 1;
        joystick.SetActive(stickMode);
        left.SetActive(!stickMode);
        right.SetActive(!stickMode);
        wheelie.SetActive(!stickMode);
    }

    /// <summary>
    /// The help: one column each for the action, its keys and its gamepad input. Every column is one label with a
    /// line per control, so rows line up whatever the font's widths.
    /// </summary>
    private static GameObject BuildHelp(EngineContext ctx)
    {
        // Its own canvas above every other ride control, dimming them.
        var canvas = UiFactory.CreateCanvas(ctx, HelpCanvasName, sortOrder: 40);
        UiFactory.CreateDim(canvas.Transform, "Dim", 0.45f);
        var size = new Vector2(1240f, 900f);
        var help = UiFactory.CreatePanel(canvas.Transform, RideHelpOverlay.PanelName, UiTheme.Popup, size);
        help.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), size);
        var p = help.Transform;
        var title = HelpLabel(p, "Title", TextKeys.HelpTitle, UiTheme.FontTitle - 6f, 40f, 26f, 900f, 56f);
        title.Bold = true;
        // Left edges and widths of the three columns inside the 1240 unit panel. The first ends at
        // 40 + 370 = 410, ten units before the second starts at 420; the last ends at 800 + 400 =
        // 1200, leaving the same margin of 40 as on the left.
        float[] x = [40f, 420f, 800f];
        float[] w = [370f, 370f, 400f];
        string[] headers = [TextKeys.HelpActionHeader, TextKeys.HelpKeysHeader, TextKeys.HelpPadHeader];
        string[] columns = [TextKeys.HelpActions, TextKeys.HelpKeys, TextKeys.HelpPad];
        string[] names = [HelpActionsName, HelpKeysName, HelpPadName];
        // Receives the key and pad labels in the loop below; the action column is not handed to
        // it.
        var bound = canvas.GameObject.AddComponent<HelpBindings>();
        // The five arrays run in parallel: index 0 is the actions, 1 the keys, 2 the pad.
        // Reordering one means reordering all of them, and the index checks below too.
        for (int i = 0; i < 3; i++)
        {
            var header = HelpLabel(p, names[i] + " Header", headers[i], HelpFontSize, x[i], 96f, w[i], 40f);
            header.Bold = true;
            header.Color = UiTheme.Accent;
            var column = HelpLabel(p, names[i], columns[i], HelpFontSize, x[i], 142f, w[i], 700f);
            column.Alignment = UiAlign.TopLeft;
            if (i > 0) column.Color = i == 1 ? UiTheme.Text : UiTheme.TextMuted;
            if (i == 1) bound.keys = column;
            if (i == 2) bound.pads = column;
        }
        // The columns end at 142 + 700 = 842, so this line starts just beneath them and ends at
        // 882, inside the panel's height of 900.
        var close = HelpLabel(p, "Close", TextKeys.HelpClose, UiTheme.FontSmall, 40f, 846f, 400f, 36f);
        close.Color = UiTheme.TextMuted;
        return canvas.GameObject;
    }

    /// <summary>
    /// Places a label by its top left corner, with x and y measured right and down from the
    /// parent's top left. The text starts empty and is supplied by the binding to the key.
    /// </summary>
    private static TextLabel HelpLabel(Transform parent, string name, string key, float fontSize, float x, float y, float w, float h)
    {
        var label = UiFactory.CreateText(parent, name, string.Empty, fontSize, UiAlign.TopLeft);
        label.WordWrap = false;
        label.LineSpacing = 0.12f;
        label.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        LocalizedText.Bind(label, key);
        return label;
    }

    /// <summary>
    /// Returns the button it was given, so a Round call can be wrapped in place.
    /// </summary>
    private static Button Localized(Button button, string key)
    {
        LocalizedText.Bind(button, key);
        return button;
    }

    /// <summary>
    /// A corner radius of half the size turns the square image into a disc. Unless centred, the
    /// corner serves as both anchor and pivot, so the offset is the gap between the parent's corner
    /// and the same corner of the button.
    /// </summary>
    private static Button Round(Transform parent, string name, string label, Vector2 corner, Vector2 offset, float size, Color4 color, bool centred = false)
    {
        var image = UiFactory.CreateImage(parent, name, color, size * 0.5f, new Vector2(size, size));
        image.OutlineColor = Edge;
        image.OutlineWidth = 3f;
        var pivot = centred ? new Vector2(0.5f, 0.5f) : corner;
        image.Rect().Place(corner, pivot, offset, new Vector2(size, size));
        var button = image.GameObject.AddComponent<Button>();
        button.StateGraphic = image;
        // Discs larger than 160 get the big label: the 170 unit brake uses 44, the 150 unit
        // wheelie uses 26.
        var text = UiFactory.CreateText(image.Transform, "Label", label, size > 160f ? 44f : 26f, UiAlign.Center, Color4.White);
        text.Rect().Stretch();
        text.Bold = true;
        text.Outline = true;
        return button;
    }

    private static void Prompt(Button button, RideAction action) => ButtonPrompt.Attach(button, action);

    /// <summary>
    /// Gives one button its touch, keyboard and gamepad input in a single component. Direction is
    /// the signed value for the action: throttle and right pass 1, brake and left pass -1. An empty
    /// extra array means the main key stands alone.
    /// </summary>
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
