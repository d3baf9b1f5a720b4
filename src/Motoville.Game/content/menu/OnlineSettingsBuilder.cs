/*
 * Builds the online settings screen as a dimmed overlay with a centred panel, and returns its root
 * object hidden. The input field and the message line are handed to a ServicesAddressField
 * component on the root, and the save button calls that component's Save. The close button only
 * deactivates the root. SettingsPanelBuilder calls Build with the root of its sub-screens canvas
 * and shows the returned object from its own button, so the same screen is reused each time it
 * opens.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.menu;

/// <summary>Settings → Online: the services address field with its save button and message line.</summary>
public static class OnlineSettingsBuilder
{
    public const string ScreenName = "Online Settings Screen";
    public const string FieldName = "Services Address";
    public const string SaveName = "Save Services Address";
    public const string MessageName = "Services Address Message";
    public const string CloseName = "Close Online Settings";

    /// <summary>
    /// The panel's width also sets the rows inside it: Width - 96 leaves 48 on either side, so
    /// caption, field and message are 1004 wide.
    /// </summary>
    private const float Width = 1100f;
    private const float Height = 520f;

    public static GameObject Build(EngineContext ctx, Transform canvasRoot)
    {
        var screen = UiFactory.CreateImage(canvasRoot, ScreenName, new Color4(0.02f, 0.03f, 0.05f, 0.75f));
        screen.Rect().Stretch();
        // Opaque: it opens over the settings panel, whose labels must not read through it.
        var panel = UiFactory.CreatePanel(screen.Transform, "Online Settings Panel", UiTheme.Popup.WithAlpha(1f), new Vector2(Width, Height));
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var p = panel.Transform;

        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.OnlineTitle);
        title.Bold = true;
        Place(title, 48f, 30f, 600f, 60f);
        var caption = UiFactory.CreateText(p, "Caption", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(caption, TextKeys.OnlineCaption);
        Place(caption, 48f, 120f, Width - 96f, 40f);
        var field = UiFactory.CreateTextInput(p, FieldName, "https://rooms.example.net/", 2048);
        Place(field, 48f, 170f, Width - 96f, 72f);
        var message = UiFactory.CreateText(p, MessageName, "", UiTheme.FontSmall, UiAlign.Left);
        Place(message, 48f, 262f, Width - 96f, 100f);

        // The component sits on the root, not on the panel, and gets both references before the
        // save button that uses it is wired.
        var logic = screen.GameObject.AddComponent<ServicesAddressField>();
        logic.field = field;
        logic.message = message;

        var save = UiFactory.CreateButton(p, SaveName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 240f);
        LocalizedText.Bind(save, TextKeys.OnlineSave);
        // Offsets run from the bottom right corner: close covers 48 to 288 from the right edge, so
        // 328 leaves a gap of 40 between the buttons.
        save.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-328f, -36f), new Vector2(240f, 72f));
        save.OnClick.AddListener(() => logic.Save());
        var close = UiFactory.CreateButton(p, CloseName, string.Empty, UiTheme.RowHeight, ButtonStyle.Primary, 240f);
        LocalizedText.Bind(close, TextKeys.SettingsDone);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -36f), new Vector2(240f, 72f));
        // Closing does not call Save, so this handler leaves an unsaved edit unsaved.
        close.OnClick.AddListener(() => screen.GameObject.SetActive(false));

        menus.controls.SubScreens.Register(ctx, screen.GameObject);
        // Hidden last, once everything is built and registered; the caller activates the returned
        // root to open it.
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Positions a component by its top left corner, measured from the panel's top left with y
    /// growing downwards.
    /// </summary>
    private static void Place(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
}
