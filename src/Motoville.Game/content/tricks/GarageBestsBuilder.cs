/*
 * Builds a panel with a title, three columns of value over caption and a button for the replays,
 * then adds a GarageBests component to it and hands over the labels, the garage and the bike
 * models. Values start as a dash and captions get their text through LocalizedText. The columns
 * are made from parallel arrays whose order must match the assignments at the end of Build.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.content.bikes;
using Motoville.Game.garage;
using Motoville.Game.menus.texts;
using Motoville.Game.Tricks;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.tricks;

/// <summary>The garage's personal-bests strip: bottom centre, under the turntable, left of the ride button.</summary>
public static class GarageBestsBuilder
{
    public const string PanelName = "Bests Card";
    public const string ComboName = "Best Combo";
    public const string WheelieName = "Longest Wheelie";
    public const string AirName = "Highest Air";

    public static readonly Vector2 Size = new(640f, 112f);

    /// <summary>
    /// From the bottom-left corner of the reference screen: right of the hint, left of the ride button, and above
    /// the menu's bottom-centre banner.
    /// </summary>
    public static readonly Vector2 Offset = new(800f, -140f);

    /// <summary>
    /// The garage and models are only passed on to the component; nothing is read from them here.
    /// </summary>
    public static GarageBests Build(Transform root, escolarveiculos garage, List<BikeModel> models)
    {
        var panel = UiFactory.CreatePanel(root, PanelName, UiTheme.Panel.WithAlpha(0.8f), Size);
        // The bottom-left corner serves as both anchor and pivot, and y grows downward, so the
        // strip covers x = 800 to 1440 and its lower edge is 140 above the screen's.
        var corner = new Vector2(0f, 1f);
        panel.Rect().Place(corner, corner, Offset, Size);
        var p = panel.Transform;

        // Ends at x = 444, which leaves the replays button, starting at 464, clear.
        var title = Text(p, "Bests Title", "PERSONAL BESTS", 20f, UiAlign.Left, 24f, 8f, Size.X - 220f, 30f);
        title.Color = UiTheme.TextMuted;
        title.Bold = true;

        string[] captions = [TextKeys.BestsCombo, TextKeys.BestsWheelie, TextKeys.BestsAir];
        string[] names = [ComboName, WheelieName, AirName];
        var values = new TextLabel[3];
        // Shares what is left after a margin of 24 at each end: 592 / 3 is about 197, so the
        // columns start at 24, 221 and 419. The labels are 8 narrower to keep neighbours apart.
        float column = (Size.X - 48f) / 3f;
        for (int i = 0; i < 3; i++)
        {
            float x = 24f + i * column;
            values[i] = Text(p, names[i], "—", 30f, UiAlign.Left, x, 38f, column - 8f, 40f);
            values[i].Bold = true;
            var caption = Text(p, names[i] + " Caption", string.Empty, 18f, UiAlign.Left, x, 78f, column - 8f, 26f);
            LocalizedText.Bind(caption, captions[i]);
            caption.Color = UiTheme.TextMuted;
        }
        values[0].Color = UiTheme.Accent;

        // The saved replays open from the strip's corner.
        var replays = UiFactory.CreateButton(p, content.replays.ReplaysScreenBuilder.OpenName, "Replays ▸", 36f, ButtonStyle.Secondary, 160f);
        replays.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 8f), new Vector2(160f, 36f));
        // Relies on CreateButton putting a TextLabel inside the button; without one this line
        // throws.
        replays.GetComponentInChildren<TextLabel>()!.FontSize = 20f;

        var bests = panel.GameObject.AddComponent<GarageBests>();
        bests.garage = garage;
        bests.models = models;
        bests.title = title;
        bests.combo = values[0];
        bests.wheelie = values[1];
        bests.air = values[2];
        bests.openReplays = replays;
        return bests;
    }

    /// <summary>
    /// Clips to the label's rectangle, so a long translation or value cannot run into the next
    /// column.
    /// </summary>
    private static TextLabel Text(Transform parent, string name, string text, float size, UiAlign align, float x, float y, float w, float h)
    {
        var label = UiFactory.CreateLineAt(parent, name, text, size, align, x, y, w, h);
        label.ClipToRect = true;
        return label;
    }
}
