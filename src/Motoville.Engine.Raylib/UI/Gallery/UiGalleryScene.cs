/*
 * Builds one canvas of sample controls in code. Build creates the canvas and hands its root to one
 * helper per area; the helpers share nothing but that root, and each wires its listeners as
 * closures over controls it has just made. Section and Row hold the common layout, with fixed
 * offsets in canvas units, so moving one control means checking its neighbours by hand. The
 * handlers here change only the gallery's own labels and chat, while the stick and buttons are
 * read by a GalleryReadout component.
 */
using System.Globalization;
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using TextAlignment = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Engine.Raylib.UI.Gallery;

/// <summary>
/// A screen that shows every UI control working: settings (slider, switches, dropdown, text input, buttons), a
/// scrolling room list and chat, a colour picker, a floating stick and touch buttons. It builds only the canvas;
/// the 3D backdrop comes from the scene that uses it.
/// </summary>
public static class UiGalleryScene
{
    /// <summary>
    /// Given to Place twice, for the parent's corner and the element's own, so offsets run right
    /// and down. Elements tied to a right or bottom edge use negative offsets to move inwards.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;
    /// <summary>
    /// Shared by the three sections, which start at y 150 and so end at 750. Their x ranges are
    /// 40–600, 630–1270 and 1300–1880: gaps of 30, and the same outer edges as the header.
    /// </summary>
    private const float PanelHeight = 600f;

    public static Canvas Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, "Gallery Canvas");
        var root = canvas.Transform;

        BuildHeader(root);
        BuildSettings(root);
        BuildRooms(root);
        BuildPaint(root);
        BuildRideControls(root);
        return canvas;
    }

    private static void BuildHeader(Transform root)
    {
        var bar = UiFactory.CreatePanel(root, "Header", UiTheme.Panel);
        bar.Rect().Place(TopLeft, TopLeft, new Vector2(40f, 28f), new Vector2(1840f, 92f));
        var title = UiFactory.CreateText(bar.Transform, "Title", "Motoville", UiTheme.FontTitle, TextAlignment.Left);
        title.Bold = true;
        // The accent dot at 252 and the subtitle at 290 are fixed offsets that leave room for this
        // word, so a longer title needs both moved.
        title.Rect().Stretch(32f, 0f, 900f, 0f);
        var dot = UiFactory.CreateImage(bar.Transform, "Accent", UiTheme.Accent, 7f, new Vector2(14f, 14f));
        dot.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(252f, 0f), new Vector2(14f, 14f));
        var subtitle = UiFactory.CreateText(bar.Transform, "Subtitle", "Galeria de interface — não há nada que não dê para tocar",
            UiTheme.FontBody, TextAlignment.Left, UiTheme.TextMuted);
        subtitle.WordWrap = false;
        subtitle.Rect().Stretch(290f, 0f, 280f, 0f);
        var version = UiFactory.CreateText(bar.Transform, "Version", "v0.4", UiTheme.FontSmall, TextAlignment.Right, UiTheme.TextMuted);
        version.Rect().Stretch(1500f, 0f, 32f, 0f);
    }

    private static Image Section(Transform root, string name, string title, float x, float y, float w, float h)
    {
        var panel = UiFactory.CreatePanel(root, name);
        panel.Rect().Place(TopLeft, TopLeft, new Vector2(x, y), new Vector2(w, h));
        var heading = UiFactory.CreateText(panel.Transform, "Title", title, 36f, TextAlignment.Left);
        heading.Bold = true;
        // A width of w − 64 leaves 32 on each side. The heading ends at y 74, which is why section
        // content starts at 88.
        heading.Rect().Place(TopLeft, TopLeft, new Vector2(32f, 22f), new Vector2(w - 64f, 52f));
        return panel;
    }

    /// <summary>
    /// Places a control from its panel's top left and returns the same control, so creating,
    /// placing and keeping it fit in one expression.
    /// </summary>
    private static T Row<T>(T c, float y, float w, float h, float x = 32f) where T : Component
    {
        c.Rect().Place(TopLeft, TopLeft, new Vector2(x, y), new Vector2(w, h));
        return c;
    }

    private static void BuildSettings(Transform root)
    {
        var panel = Section(root, "Settings", "Configurações", 40f, 150f, 560f, PanelHeight).Transform;
        // The panel's 560 less a margin of 32 on each side.
        float w = 496f;

        Row(UiFactory.CreateText(panel, "Render Distance Label", "Distância de visão", UiTheme.FontSmall, TextAlignment.Left, UiTheme.TextMuted), 88f, 300f, 34f);
        // Starts where the label's box ends, 32 + 300 = 332, and ends at 528, level with the
        // slider's right end. The text repeats the slider's start value of 600 by hand, because
        // the listener is attached only after the slider exists; change both together.
        var distValue = Row(UiFactory.CreateText(panel, "Render Distance Value", "600 m", UiTheme.FontSmall, TextAlignment.Right), 88f, 196f, 34f, 332f);
        var slider = Row(UiFactory.CreateSlider(panel, "Render Distance", 100f, 1000f, 600f, true), 120f, w, 48f);
        slider.OnValueChanged.AddListener(v => distValue.Text = v.ToString("0", CultureInfo.InvariantCulture) + " m");

        Row(UiFactory.CreateToggle(panel, "Shadows", "Sombras", true), 178f, w, 56f);
        Row(UiFactory.CreateToggle(panel, "Joystick Mode", "Controle por joystick", false), 236f, w, 56f);

        Row(UiFactory.CreateText(panel, "Quality Label", "Qualidade gráfica", UiTheme.FontSmall, TextAlignment.Left, UiTheme.TextMuted), 300f, w, 34f);
        Row(UiFactory.CreateDropdown(panel, "Quality", ["Alta", "Média", "Baixa"]), 334f, w, 58f);

        Row(UiFactory.CreateText(panel, "Room Name Label", "Nome da sala (2 a 11 letras)", UiTheme.FontSmall, TextAlignment.Left, UiTheme.TextMuted), 404f, w, 34f);
        // The limit of 11 is also written in the label above, so the two must change together.
        var name = Row(UiFactory.CreateTextInput(panel, "Room Name", "Digite o nome…", 11), 438f, w, 58f);
        name.SetTextQuietly("SaoJoao");

        var save = UiFactory.CreateButton(panel, "Save", "Salvar", 60f, ButtonStyle.Primary, 240f);
        // Tied to the bottom edge: 24 up from 600 puts the button at y 516–576, which leaves 20
        // below the name field ending at 496.
        save.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(32f, -24f), new Vector2(240f, 60f));
        var cancel = UiFactory.CreateButton(panel, "Cancel", "Cancelar", 60f, ButtonStyle.Secondary, 240f);
        cancel.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-32f, -24f), new Vector2(240f, 60f));
    }

    private static void BuildRooms(Transform root)
    {
        var panel = Section(root, "Rooms", "Salas online", 630f, 150f, 640f, PanelHeight).Transform;
        var refresh = UiFactory.CreateButton(panel, "Refresh", "↻", 52f, ButtonStyle.Secondary, 52f);
        // Relies on the button having a text label among its children; without one this throws.
        refresh.GetComponentInChildren<TextLabel>()!.FontSize = 34f;
        refresh.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-32f, 22f), new Vector2(56f, 52f));

        var list = UiFactory.CreateScrollView(panel, "Room List", 10f, 0f);
        list.Rect().Place(TopLeft, TopLeft, new Vector2(32f, 88f), new Vector2(576f, 262f));
        string[] names = ["Centro", "Avenida", "Praia", "Ladeira", "Porto", "Estação", "Mirante", "Vila Nova"];
        for (int i = 0; i < names.Length; i++)
        {
            // Sample counts that alternate: i = 0 gives 1, i = 1 gives 4, i = 2 gives 7 % 6 = 1.
            // Both indicator colours therefore show, since 4 or more turns it red.
            int players = (i * 3 + 1) % 6;
            var row = UiFactory.CreateImage(list.Content!.Transform, "Room " + i, UiTheme.PanelRaised, 14f, new Vector2(0f, 76f));
            var label = UiFactory.CreateText(row.Transform, "Name", names[i], UiTheme.FontBody, TextAlignment.Left);
            label.WordWrap = false;
            // Stops 260 short of the right edge, clear of the count at 176–256 from that edge and
            // the button at 12–152.
            label.Rect().Stretch(24f, 0f, 260f, 0f);
            var count = UiFactory.CreateText(row.Transform, "Count", players + "/5", UiTheme.FontSmall, TextAlignment.Right, UiTheme.TextMuted);
            count.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-176f, 0f), new Vector2(80f, 40f));
            var fill = UiFactory.CreateImage(row.Transform, "Indicator", players >= 4 ? Color4.FromBytes(240, 90, 80) : Color4.FromBytes(90, 210, 130), 6f);
            fill.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(5f, 40f));
            var join = UiFactory.CreateButton(row.Transform, "Join", "Entrar", 52f, ButtonStyle.Primary, 140f);
            join.Rect().Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(140f, 52f));
            join.GetComponentInChildren<TextLabel>()!.FontSize = UiTheme.FontSmall;
            join.StateGraphic!.GetComponent<Image>()!.Shadow = false;
        }

        Row(UiFactory.CreateText(panel, "Chat Title", "Conversa", UiTheme.FontSmall, TextAlignment.Left, UiTheme.TextMuted), 362f, 300f, 34f);
        var chat = UiFactory.CreateScrollView(panel, "Chat", 2f, 6f);
        chat.Rect().Place(TopLeft, TopLeft, new Vector2(32f, 398f), new Vector2(576f, 104f));
        var chatBg = chat.GameObject.AddComponent<Image>();
        chatBg.Color = UiTheme.Field;
        chatBg.CornerRadius = 12f;
        // The scroll view's content must carry a VerticalLayout, or this throws.
        chat.Content!.GetComponent<VerticalLayout>()!.PaddingLeft = 16f;
        string[] lines = ["Ana: alguém na praia?", "Zé: já vou, não saio do grau", "Lia: ação na avenida às 20h"];
        foreach (var l in lines)
        {
            var line = UiFactory.CreateText(chat.Content!.Transform, "Line", l, UiTheme.FontSmall, TextAlignment.Left);
            line.Rect().Size = new Vector2(0f, 32f);
        }
        // Set once the lines exist, and again after each sent message, because adding lines
        // changes the content being scrolled.
        chat.VerticalPosition = 0f;
        var message = UiFactory.CreateTextInput(panel, "Message", "Mensagem…", 120);
        message.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(32f, -24f), new Vector2(430f, 60f));
        var send = UiFactory.CreateButton(panel, "Send", "Enviar", 60f, ButtonStyle.Primary, 130f);
        send.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-32f, -24f), new Vector2(130f, 60f));
        send.OnClick.AddListener(() =>
        {
            // Only an empty message is dropped; one made of spaces is still posted.
            if (message.Text.Length == 0) return;
            var line = UiFactory.CreateText(chat.Content!.Transform, "Line", "Você: " + message.Text, UiTheme.FontSmall, TextAlignment.Left);
            line.Rect().Size = new Vector2(0f, 32f);
            // Cleared only after the line has been built from it; the other way round would post
            // the bare prefix.
            message.Text = string.Empty;
            chat.VerticalPosition = 0f;
        });
    }

    private static void BuildPaint(Transform root)
    {
        var panel = Section(root, "Paint", "Pintura", 1300f, 150f, 580f, PanelHeight).Transform;
        var material = UiFactory.CreateDropdown(panel, "Material", ["Primary", "Secondary"]);
        material.Rect().Place(TopLeft, TopLeft, new Vector2(32f, 88f), new Vector2(516f, 58f));
        var picker = UiFactory.CreateColorPicker(panel, "Color Picker", Color4.FromBytes(230, 60, 40));
        picker.Rect().Place(TopLeft, TopLeft, new Vector2(32f, 162f), new Vector2(516f, 410f));
        var frame = picker.GetComponent<Image>()!;
        frame.Shadow = false;
        frame.Color = new Color4(1f, 1f, 1f, 0.04f);
        var hex = UiFactory.CreateText(picker.Transform, "Hex", "", UiTheme.FontSmall, TextAlignment.Right, UiTheme.TextMuted);
        hex.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(150f, 64f));
        // Keeps the first six characters, so ToHex must return at least that many.
        picker.OnColorChanged.AddListener(c => hex.Text = "#" + c.ToHex()[..6]);
        picker.Color = Color4.FromBytes(40, 130, 230);
        // The label starts empty and is written directly, so it is right whether or not setting
        // the colour notified the listener.
        hex.Text = "#" + picker.Color.ToHex()[..6];
    }

    private static void BuildRideControls(Transform root)
    {
        var stick = UiFactory.CreateJoystick(root, "Joystick", 250f);
        stick.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0f), new Vector2(760f, 300f));
        // Both anchors get the same point, so the background does not stretch with the area. It
        // sits 22% across and 55% down the 760 × 300 area, about (167, 165).
        stick.Background!.AnchorTopLeft = stick.Background.AnchorBottomRight = new Vector2(0.22f, 0.55f);

        var status = UiFactory.CreatePanel(root, "Status", UiTheme.Panel);
        status.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 64f));
        // Matches the text GalleryReadout writes for a centred stick with nothing held, so the
        // first update causes no visible jump.
        var label = UiFactory.CreateText(status.Transform, "Readout", "Joystick  H 0.00   V 0.00", UiTheme.FontSmall, TextAlignment.Center);
        label.WordWrap = false;
        label.Rect().Stretch(16f, 0f, 16f, 0f);

        var readout = status.GameObject.AddComponent<GalleryReadout>();
        readout.Stick = stick;
        readout.Label = label;

        var thumb = TextureGenerator.Checks(64, 64, Color4.FromBytes(255, 128, 48), Color4.FromBytes(255, 180, 120), 8);
        string[] names = ["Brake", "Wheelie", "Throttle"];
        string[] glyphs = ["▼", "★", "▲"];
        for (int i = 0; i < names.Length; i++)
        {
            var b = UiFactory.CreateButton(root, names[i], glyphs[i], 136f, ButtonStyle.Touch, 136f);
            // The offsets come out at −360, −200 and −40, so 136-wide buttons sit 24 apart with
            // the last nearest the edge. The 2 is the last index; adding a name means raising it.
            b.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f - (2 - i) * 160f, -36f), new Vector2(136f, 136f));
            // The order of adding fixes each button's bit in the readout's mask and the order in
            // which held names are listed.
            readout.Buttons.Add(b);
        }
        var badge = UiFactory.CreateImage(root, "Badge", Color4.White, 0f, new Vector2(64f, 64f));
        badge.Texture = thumb;
        badge.CornerRadius = 12f;
        // Covers y 42–106, centred on the header bar, which spans 28–120.
        badge.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-150f, 42f), new Vector2(64f, 64f));
    }
}
