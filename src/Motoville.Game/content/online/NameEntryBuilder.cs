/*
 * Lays out a small card on the menu canvas for typing and saving the rider's name, and hands the
 * field and the warning to a NameSelect component on the card. The save button calls that
 * component's SaveName, so this builder only places and connects the parts. Length limits come
 * from SettingsKeys, for the field as well as for the warning text.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Game.online;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.online;

/// <summary>The menu's rider-name card, top centre: the name field, its save button and the length warning.</summary>
public static class NameEntryBuilder
{
    public const string CardName = "Name Card";
    public const string InputName = "Player Name";
    public const string SaveName = "Save Name";
    public const string WarningName = "Name Warning";

    private static readonly Vector2 TopLeft = Vector2.Zero;

    /// <summary>Builds the card under <paramref name="parent"/> (the menu canvas) and returns its <see cref="NameSelect"/>.</summary>
    public static NameSelect Build(EngineContext ctx, Transform parent)
    {
        // Stops a missing canvas here, before any part of the card exists.
        ArgumentNullException.ThrowIfNull(parent);
        var card = UiFactory.CreatePanel(parent, CardName, UiTheme.Panel, new Vector2(640f, 150f));
        card.Rect().Place(TopLeft, TopLeft, new Vector2(650f, 36f), new Vector2(550f, 150f));
        var c = card.Transform;

        var caption = UiFactory.CreateText(c, "Caption", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(caption, TextKeys.NameCaption);
        caption.Bold = true;
        caption.WordWrap = false;
        Place(caption, 28f, 14f, 300f, 32f);

        var input = UiFactory.CreateTextInput(c, InputName, string.Empty, SettingsKeys.PlayerNameMaxLength);
        if (input.Placeholder is TextLabel hint) LocalizedText.Bind(hint, TextKeys.NamePlaceholder);
        Place(input, 24f, 52f, 340f, 68f);

        var save = UiFactory.CreateButton(c, SaveName, string.Empty, 68f, ButtonStyle.Primary, 180f);
        LocalizedText.Bind(save, TextKeys.NameSave);
        // The row fills the card's 550 width: the field ends at 24 + 340 = 364, a gap of 16
        // follows, and the button ends at 380 + 146 = 526, leaving 24 as on the left.
        Place(save, 380f, 52f, 146f, 68f);

        var warning = UiFactory.CreateText(c, WarningName, string.Empty, UiTheme.FontSmall - 4f, UiAlign.Left, UiTheme.Accent);
        // The limits are passed as arguments to the text, so a change in SettingsKeys reaches the
        // warning and needs no second number here.
        LocalizedText.Bind(warning, TextKeys.NameWarning, SettingsKeys.PlayerNameMinLength, SettingsKeys.PlayerNameMaxLength);
        warning.WordWrap = false;
        Place(warning, 24f, 124f, 502f, 26f);
        // Starts hidden; NameSelect gets the object itself below, so it can switch the warning on
        // and off.
        warning.GameObject.SetActive(false);

        var select = card.GameObject.AddComponent<NameSelect>();
        select.name = input;
        select.warning = warning.GameObject;
        save.OnClick.AddListener(select.SaveName);
        _ = ctx;
        return select;
    }

    /// <summary>
    /// Uses the top left corner for both reference points, so x and y count right and down from the
    /// parent's corner.
    /// </summary>
    private static void Place(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(TopLeft, TopLeft, new Vector2(x, y), new Vector2(w, h));
}
