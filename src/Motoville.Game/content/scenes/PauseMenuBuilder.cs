/*
 * Builds the pause canvas in two halves: a root object holding the dim and the panel, hidden at
 * the end, and an open button beside it that stays visible. The PauseMenu component sits on the
 * canvas and receives the root, the room code text, the open button and the objects it works with.
 * Clicks run its Resume, Garage, OpenSettings, Quit and Open methods, while saving a replay goes
 * straight to ReplaySaving. Settings screen, help and quit operation are looked up once during
 * Build, so they have to exist before it runs.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.content.menu;
using Motoville.Game.garage;
using Motoville.Game.menus;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.scenes;

/// <summary>
/// The ride's pause menu over a dimmed screen: Resume, Garage, Settings, Quit. Build it last: it takes the
/// ride's settings screen, help and quit operation.
/// </summary>
public static class PauseMenuBuilder
{
    public const string CanvasName = "Canvas PAUSE";
    public const string PanelName = "Pause";
    public const string ResumeName = "Resume";
    public const string GarageName = "Garage";
    public const string RiddenBikeName = "Ridden Bike";
    public const string SettingsName = "Pause Settings";
    public const string QuitName = "Quit";
    public const string OpenName = "Open Pause";
    public const string RoomCodeName = "Room Code";
    public const string SaveReplayName = "Save Replay";

    public static PauseMenu Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 45);
        var root = UiFactory.CreateObject(canvas.Transform, PanelName, Vector2.Zero);
        root.Rect().Stretch();
        UiFactory.CreateDim(root.Transform, "Dim", 0.55f);

        var size = new Vector2(620f, 824f);
        var panel = UiFactory.CreatePanel(root.Transform, "Pause Panel", UiTheme.Popup, size);
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var p = panel.Transform;

        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        title.Bold = true;
        title.WordWrap = false;
        title.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 34f), new Vector2(500f, 60f));
        LocalizedText.Bind(title, TextKeys.PauseTitle);
        var accent = UiFactory.CreateImage(p, "Accent", UiTheme.Accent, 3f);
        accent.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 100f), new Vector2(72f, 6f));

        BuildRiddenBike(ctx, p);

        // On the canvas rather than on the root, so that hiding the root does not deactivate the
        // object this component lives on.
        var menu = canvas.GameObject.AddComponent<PauseMenu>();
        menu.panel = root;
        // These lookups include inactive objects, so a screen that is built hidden is still found.
        menu.settingsScreen = ctx.Objects.FindIncludingInactive(SettingsPanelBuilder.ScreenName);
        menu.helpPanel = ctx.Objects.FindIncludingInactive(RideControlsBuilder.HelpCanvasName);
        menu.quit = ctx.Objects.FindObjectOfType<parodejaogar>(true);

        // Top of the next button, growing downwards. Each button is 84 high with a gap of 20, so
        // the five start at 136, 240, 344, 448 and 552, and y ends at 656 for the texts below.
        float y = 136f;
        // Advances the shared y, so the order of the calls is the order on screen; another button
        // also pushes the hint and room code down, and the panel's 824 height must still hold
        // them.
        Button Add(string name, string key, ButtonStyle style, Action action)
        {
            var b = UiFactory.CreateButton(p, name, string.Empty, 84f, style, 500f);
            b.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, y), new Vector2(500f, 84f));
            // The button is created with an empty caption; its text comes from this key.
            LocalizedText.Bind(b, key);
            b.OnClick.AddListener(action);
            y += 104f;
            return b;
        }
        Add(ResumeName, TextKeys.PauseResume, ButtonStyle.Primary, menu.Resume);
        Add(GarageName, TextKeys.PauseGarage, ButtonStyle.Secondary, menu.Garage);
        Add(SettingsName, TextKeys.PauseSettings, ButtonStyle.Secondary, menu.OpenSettings);
        Add(SaveReplayName, TextKeys.PauseSaveReplay, ButtonStyle.Secondary, () => Replays.ReplaySaving.SaveNow(ctx));
        Add(QuitName, TextKeys.PauseQuit, ButtonStyle.Secondary, menu.Quit);

        // Read once here, so the hint keeps the wording of the mode that was set when the menu was
        // built.
        var solo = ctx.Settings.GetInt(menus.settings.SettingsKeys.Mode, menus.settings.SettingsKeys.ModeDefault) == menus.settings.SettingsKeys.ModeSolo;
        var hint = UiFactory.CreateText(p, "Hint", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        hint.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, y + 4f), new Vector2(500f, 64f));
        LocalizedText.Bind(hint, solo ? TextKeys.PauseSoloHint : TextKeys.PauseOnlineHint);
        var code = UiFactory.CreateText(p, RoomCodeName, string.Empty, UiTheme.FontBody, UiAlign.Left, UiTheme.Accent);
        code.Bold = true;
        code.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, y + 64f), new Vector2(500f, 48f));
        // Starts empty and hidden; the menu gets the reference to it through roomCode.
        code.GameObject.SetActive(false);
        menu.roomCode = code;

        // For mouse and touch: the same menu from a button under the settings one.
        var open = UiFactory.CreateButton(canvas.Transform, OpenName, string.Empty, 64f, ButtonStyle.Secondary, 380f);
        // Spans 190 to 254 in the left column, which leaves 16 above the gauge button at 270. Its
        // parent is the canvas, so it does not disappear with the root.
        open.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(30f, 190f), new Vector2(380f, 64f));
        LocalizedText.Bind(open, TextKeys.PauseOpen);
        open.OnClick.AddListener(menu.Open);
        menu.openButton = open.GameObject;

        // Done after the children are in place; the menu starts closed with its open button
        // showing.
        root.SetActive(false);
        return menu;
    }

    /// <summary>The bike being ridden, top right of the panel: one name per catalog bike, the remembered one shown.</summary>
    private static void BuildRiddenBike(EngineContext ctx, Transform panel)
    {
        var label = UiFactory.CreateText(panel, "Ridden Label", string.Empty, 20f, UiAlign.Right, UiTheme.TextMuted);
        LocalizedText.Bind(label, TextKeys.PauseRiddenBike);
        label.WordWrap = false;
        // The right edge is 330 + 230 = 560, level with the buttons' edge at 60 + 500.
        label.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(330f, 30f), new Vector2(230f, 28f));
        var names = UiFactory.CreateObject(panel, RiddenBikeName, Vector2.Zero);
        names.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(330f, 58f), new Vector2(230f, 36f));
        var shown = names.AddComponent<salvamotos>();
        foreach (var model in BikeCatalog.Models)
        {
            var name = UiFactory.CreateText(names.Transform, model.DisplayName, model.DisplayName, UiTheme.FontSmall, UiAlign.Right);
            name.Bold = true;
            name.WordWrap = false;
            // Each name fills the same 230 by 36 area, so two active at once would be drawn over
            // each other; hence they start hidden.
            name.Rect().Stretch();
            name.GameObject.SetActive(false);
            // Entries are added in catalog order, so position i in this list belongs to
            // BikeCatalog.Models[i]; skipping a model here would shift the later ones.
            shown.bike.Add(name.GameObject);
        }
    }
}
