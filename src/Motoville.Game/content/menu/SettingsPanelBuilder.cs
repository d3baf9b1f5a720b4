/*
 * Builds the settings screen in one pass from top to bottom, moving a running y down the panel as
 * each row is placed. Each control starts from a stored or live value, checked where it could be
 * out of range, and only then gets its listener, so building the screen does not trigger those
 * listeners. Most changes go through the action component on a host object under the panel;
 * fullscreen and language are set directly. The controls and online screens are built alongside on
 * a separate canvas and opened by buttons at the bottom. The root is returned hidden, and callers
 * show it by activating it.
 */
using System.Globalization;
using System.Numerics;
using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.menus;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.menu;

/// <summary>
/// The settings screen shared by the menu and the ride: render distance, master volume, quality level, shadows and
/// control mode, each bound to its settings component and opened on the stored value. The ride adds the
/// back-to-start button. The screen is a dimmed overlay; it starts hidden.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string ScreenName = "Settings Screen";
    public const string RenderDistanceName = "RenderDistance";
    public const string VolumeName = "Volume";
    public const string QualityName = "Quality";
    public const string ShadowsName = "Shadows";
    public const string RenderScaleName = "RenderScale";
    public const string DynamicResolutionName = "DynamicResolution";
    public const string ControlModeName = "ControlMode";
    public const string RespawnName = "BackToStart";
    public const string CloseName = "Close";
    public const string FullscreenName = "Fullscreen";
    public const string ControlsName = "Open Controls";
    public const string OnlineName = "Open Online Settings";
    public const string LanguageName = "Language";
    public const string SubScreensCanvasName = "Settings Sub-screens Canvas";

    /// <summary>
    /// The order is fixed by the language dropdown below, which reads index 1 as Portuguese and
    /// anything else as English.
    /// </summary>
    public static readonly string[] LanguageNames = ["English", "Português"];

    private static readonly Vector2 TopLeft = Vector2.Zero;
    private const float Width = 860f;
    /// <summary>
    /// The width between the side margins: 860 - 96 = 764.
    /// </summary>
    private const float Inner = Width - 2 * 48f;

    /// <summary>
    /// Index 0 must stay the joystick and index 1 the buttons: the option texts bound in Build and
    /// the change handler rely on that order.
    /// </summary>
    public static readonly string[] ControlModes = ["Joystick", "Arrow buttons"];

    /// <summary>Builds the hidden screen under <paramref name="canvasRoot"/>; returns its root object.</summary>
    public static GameObject Build(EngineContext ctx, Transform canvasRoot, bool inRide)
    {
        var settings = ctx.Settings;
        var screen = UiFactory.CreateImage(canvasRoot, ScreenName, new Color4(0.02f, 0.03f, 0.05f, 0.62f));
        screen.Rect().Stretch();
        // The ride needs 80 more for the back-to-start row. That row ends at 848 and the bottom
        // buttons start at 1004 - 36 - 72 = 896; in the menu the last dropdown ends at 760 and the
        // buttons start at 816.
        float height = inRide ? 1004f : 924f;
        var panel = UiFactory.CreatePanel(screen.Transform, "Settings Panel", UiTheme.Panel, new Vector2(Width, height));
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, height));
        var p = panel.Transform;

        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.SettingsTitle);
        title.Bold = true;
        Place(title, 48f, 30f, 400f, 60f);
        var accent = UiFactory.CreateImage(p, "Accent", UiTheme.Accent, 3f);
        Place(accent, 48f, 96f, 72f, 6f);

        // The host carries the components that apply the changes. It is parented to the panel, so
        // it shares the screen's lifetime, and the listeners below capture them.
        var host = new GameObject(ctx, "Settings Actions");
        host.Transform.SetParent(p, false);
        var actions = host.AddComponent<voltargaragem>();
        actions.mixer = AudioEngine.Get(ctx).Mixer;
        // The sun is looked up once, here, so it has to be in the scene before Build runs.
        actions.light = StoredSettingsSystem.Sun(ctx);
        var choice = host.AddComponent<amd>();

        // The top of the current row, advanced by hand after each one, so a new row must add its
        // own height and the panel height must grow with it. The columns come to 370 wide each:
        // the left spans 48 to 418, the right 442 to 812.
        float y = 128f;
        // Two controls share most rows: a left and a right column.
        const float Half = Inner * 0.5f - 12f, Right = 48f + Inner * 0.5f + 12f;

        // Render distance and master volume.
        Caption(p, "Render Distance Label", TextKeys.SettingsDistance, y, width: Half);
        // Clamp brings infinities into range but passes NaN through, which is why NaN is tested
        // afterwards and replaced by the maximum.
        float distance = Math.Clamp(settings.GetFloat(SettingsKeys.RenderDistance, SettingsKeys.RenderDistanceDefault), SettingsKeys.RenderDistanceMin, SettingsKeys.RenderDistanceMax);
        if (float.IsNaN(distance)) distance = SettingsKeys.RenderDistanceMax;
        var distanceValue = Value(p, "Render Distance Value", distance.ToString(CultureInfo.InvariantCulture), y, width: Half);
        var distanceSlider = UiFactory.CreateSlider(p, RenderDistanceName, SettingsKeys.RenderDistanceMin, SettingsKeys.RenderDistanceMax, distance, true);
        Place(distanceSlider, 48f, y + 40f, Half, 52f);
        // No listener is added for this slider here; the component is given the slider instead.
        var renderDistance = distanceSlider.GameObject.AddComponent<slider244>();
        renderDistance.renderDistanceSlider = distanceSlider;
        // Whole metres: the slider's own value reads well as it is.
        distanceValue.GameObject.AddComponent<testaocont>().slider = distanceSlider;

        // Master volume: the slider is the loudness share, the mixer takes decibels.
        Caption(p, "Volume Label", TextKeys.SettingsVolume, y, Right, Half);
        // The setting is stored in decibels while the slider runs 0 to 1. 0 dB becomes 1, a
        // positive value is held at 1, and a value that is not finite also gives 1.
        float db = settings.GetFloat(SettingsKeys.MasterVolume, SettingsKeys.MasterVolumeDefault);
        float share = float.IsFinite(db) ? Math.Clamp(Mix.DbToGain(db), 0f, 1f) : 1f;
        var volumeValue = Value(p, "Volume Value", Percent(share), y, Right, Half);
        var volume = UiFactory.CreateSlider(p, VolumeName, 0f, 1f, share);
        Place(volume, Right, y + 40f, Half, 52f);
        volume.OnValueChanged.AddListener(v =>
        {
            // The label is updated by hand because the slider's own value is a share, not a
            // percentage.
            volumeValue.Text = Percent(v);
            // ShareToDb turns a share of 0.001 or less straight into MinDb, which avoids the
            // logarithm of zero; a share of 1 gives 0 dB.
            actions.SetVolume(ShareToDb(v));
        });
        y += 112f;

        // Quality level.
        // Quality level and render scale.
        Caption(p, "Quality Label", TextKeys.SettingsQuality, y, width: Half);
        var quality = UiFactory.CreateDropdown(p, QualityName, QualitySettings.Names);
        // The option order is high, medium, low, and must match both the stored level and the
        // branches in the handler below.
        LocalizedOptions.Bind(quality, TextKeys.SettingsQualityHigh, TextKeys.SettingsQualityMedium, TextKeys.SettingsQualityLow);
        Place(quality, 48f, y + 40f, Half, 64f);
        int level = settings.GetInt(SettingsKeys.QualityLevel, SettingsKeys.QualityLevelDefault);
        // Only 0 to 2 are valid options. Any other stored number falls back to the level the
        // graphics are using now. The value is set quietly because showing it is not a change by
        // the player.
        quality.SetValueQuietly(level is >= 0 and < 3 ? level : ctx.Graphics().Quality.Level);
        quality.OnValueChanged.AddListener(i =>
        {
            if (i == 0) actions.high();
            else if (i == 1) actions.Med();
            else actions.low();
        });

        // Render scale: the 3D image at a share of the window, the UI always sharp.
        Caption(p, "Render Scale Label", TextKeys.SettingsRenderScale, y, Right, Half);
        float scale = settings.GetFloat(SettingsKeys.RenderScale, SettingsKeys.RenderScaleDefault);
        // Here the finite test comes before the clamp, so NaN and infinities both become full
        // scale, while a finite value below the minimum is raised to it.
        scale = float.IsFinite(scale) ? Math.Clamp(scale, QualitySettings.MinRenderScale, 1f) : 1f;
        var scaleValue = Value(p, "Render Scale Value", Percent(scale), y, Right, Half);
        var scaleSlider = UiFactory.CreateSlider(p, RenderScaleName, QualitySettings.MinRenderScale, 1f, scale);
        Place(scaleSlider, Right, y + 40f, Half, 52f);
        scaleSlider.OnValueChanged.AddListener(v =>
        {
            scaleValue.Text = Percent(v);
            actions.SetRenderScale(v);
        });
        y += 124f;

        // Shadows and fullscreen (F11 flips it too); below, the render scale dropping on its own while frames run long.
        var shadows = UiFactory.CreateToggle(p, ShadowsName, string.Empty, settings.GetInt(SettingsKeys.Shadows, SettingsKeys.ShadowsDefault) != 0);
        // The toggle is created with an empty caption; its child label is looked up so that the
        // localised text can be bound to it. Without such a label the binding is skipped.
        if (shadows.GetComponentInChildren<TextLabel>() is { } shadowsLabel) LocalizedText.Bind(shadowsLabel, TextKeys.SettingsShadows);
        Place(shadows, 48f, y, Half, 64f);
        shadows.OnValueChanged.AddListener(actions.SetShadows);
        // The starting state comes from the live screen, not from the settings store.
        var fullscreen = UiFactory.CreateToggle(p, FullscreenName, string.Empty, ctx.Screen.Fullscreen);
        if (fullscreen.GetComponentInChildren<TextLabel>() is { } fullscreenLabel) LocalizedText.Bind(fullscreenLabel, TextKeys.SettingsFullscreen);
        Place(fullscreen, Right, y, Half, 64f);
        fullscreen.OnValueChanged.AddListener(on => ctx.Screen.Fullscreen = on);
        // The toggle reads the screen state only once above, so this component is given the toggle
        // to keep it in step when fullscreen changes by another route.
        screen.GameObject.AddComponent<FullscreenToggleSync>().toggle = fullscreen;
        y += 84f;
        var dynamic = UiFactory.CreateToggle(p, DynamicResolutionName, string.Empty,
            settings.GetInt(SettingsKeys.DynamicResolution, SettingsKeys.DynamicResolutionDefault) != 0);
        if (dynamic.GetComponentInChildren<TextLabel>() is { } dynamicLabel) LocalizedText.Bind(dynamicLabel, TextKeys.SettingsKeepFrameRate);
        Place(dynamic, 48f, y, Half, 64f);
        dynamic.OnValueChanged.AddListener(actions.SetDynamicResolution);
        y += 84f;

        // Control mode: the ride follows "jm"; the menu's own record goes to "idcontros" as well.
        Caption(p, "Control Mode Label", TextKeys.SettingsControls, y);
        // Only a stored 1 means joystick; every other number selects the buttons.
        bool joystick = settings.GetInt(SettingsKeys.Jm, SettingsKeys.JmDefault) == 1;
        var mode = UiFactory.CreateDropdown(p, ControlModeName, ControlModes);
        LocalizedOptions.Bind(mode, TextKeys.SettingsStick, TextKeys.SettingsButtons);
        Place(mode, 48f, y + 40f, Inner, 64f);
        // The option index runs opposite to the stored flag: joystick, stored as 1, is option 0,
        // and the buttons are option 1.
        mode.SetValueQuietly(joystick ? 0 : 1);
        mode.OnValueChanged.AddListener(i =>
        {
            // Both calls are needed, one on each component, because the choice is recorded under
            // two settings; dropping either lets them disagree.
            if (i == 0) choice.joyti(); else choice.setas();
            actions.SetMode(i == 0);
        });
        y += 124f;

        // Language: each named in its own language.
        Caption(p, "Language Label", TextKeys.SettingsLanguage, y);
        var language = UiFactory.CreateDropdown(p, LanguageName, LanguageNames);
        Place(language, 48f, y + 40f, Inner, 64f);
        // Any current language other than Portuguese shows as the first entry. The names are not
        // bound to localised texts, so they stay readable whichever language is active.
        language.SetValueQuietly(Texts.Current(ctx) == Language.Portugues ? 1 : 0);
        language.OnValueChanged.AddListener(i => Texts.SetLanguage(ctx, i == 1 ? Language.Portugues : Language.English));
        y += 124f;

        // In the ride y is 780 here and the button ends at 848. No row follows, so y is not
        // advanced.
        if (inRide)
        {
            var respawn = UiFactory.CreateButton(p, RespawnName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, Inner);
            LocalizedText.Bind(respawn, TextKeys.SettingsRespawn);
            Place(respawn, 48f, y, Inner, 68f);
            respawn.OnClick.AddListener(() => actions.Respawn(0));
        }

        // The controls and online screens open over this one, from beside Done, on a canvas of their own above
        // the ride's other buttons (the pause button among them).
        var over = UiFactory.CreateCanvas(ctx, SubScreensCanvasName, sortOrder: 55).Transform;
        // These screens are not children of the settings screen, so deactivating that screen does
        // not by itself deactivate them.
        var controlsScreen = ControlsScreenBuilder.Build(ctx, over);
        var controls = UiFactory.CreateButton(p, ControlsName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 232f);
        LocalizedText.Bind(controls, TextKeys.SettingsControlsScreen);
        // The bottom row is anchored to the panel's lower edge, so it follows either height.
        // Controls spans 48 to 280, online 296 to 528 and close 552 to 812.
        controls.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f, -36f), new Vector2(232f, 72f));
        controls.OnClick.AddListener(() => controlsScreen.SetActive(true));
        var onlineScreen = OnlineSettingsBuilder.Build(ctx, over);
        var online = UiFactory.CreateButton(p, OnlineName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 232f);
        LocalizedText.Bind(online, TextKeys.SettingsOnline);
        online.Rect().Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(48f + 248f, -36f), new Vector2(232f, 72f));
        online.OnClick.AddListener(() => onlineScreen.SetActive(true));

        var close = UiFactory.CreateButton(p, CloseName, string.Empty, UiTheme.RowHeight, ButtonStyle.Primary, 260f);
        LocalizedText.Bind(close, TextKeys.SettingsDone);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -36f), new Vector2(260f, 72f));
        // Closing has nothing to commit or undo, as the listeners above act at the moment a
        // control changes.
        close.OnClick.AddListener(() => screen.GameObject.SetActive(false));

        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>Decibels for a loudness share 0…1: silence at the bottom, the mix as it is at the top.</summary>
    public static float ShareToDb(float share) => share <= 0.001f ? AudioMixer.MinDb : MathF.Max(AudioMixer.MinDb, Mix.GainToDb(share));


    /// <summary>
    /// Rounds to a whole percentage, so 0.626 reads "63 %"; the invariant culture keeps the digits
    /// the same on every system.
    /// </summary>
    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";

    // A row's caption and value span the given column (the whole width unless two controls share the row).
    private static void Caption(Transform p, string name, string key, float y, float x = 48f, float width = Inner)
    {
        // The caption takes the left 60 % of its column and Value the remaining 40 %, so the two
        // meet without overlapping. In the left half column that is 48 to 270 and 270 to 418.
        var label = UiFactory.CreateText(p, name, string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(label, key);
        label.WordWrap = false;
        Place(label, x, y, width * 0.6f, 34f);
    }

    /// <summary>
    /// Returns the label so the caller can update its text as the slider moves.
    /// </summary>
    private static TextLabel Value(Transform p, string name, string text, float y, float x = 48f, float width = Inner)
    {
        var label = UiFactory.CreateText(p, name, text, UiTheme.FontSmall, UiAlign.Right);
        label.Bold = true;
        label.WordWrap = false;
        Place(label, x + width * 0.6f, y, width * 0.4f, 34f);
        return label;
    }

    /// <summary>
    /// Places by the top left corner relative to the parent's top left, which is what lets y simply
    /// grow down the panel.
    /// </summary>
    private static void Place(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(TopLeft, TopLeft, new Vector2(x, y), new Vector2(w, h));
}
