/*
 * Sets up trick scoring in two places: EquipBike puts a score component on a bike, and AddToRide
 * creates the counter, the leaderboard and the score card for a ride. The card has a score line
 * that belongs to it directly and a group for the combo, so the group can be switched on and off
 * by itself. A TrickHud on the canvas receives the labels, rectangles and both card sizes. It
 * stays active while the card is hidden, which is how the card starts.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;
using Motoville.Game.Tricks;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.tricks;

/// <summary>
/// The ride's trick scoring: the counter that follows the local bike and its card on the right, between the
/// camera and exhaust-cut buttons above it and the second-throttle and skid buttons below it.
/// </summary>
public static class TrickContent
{
    public const string CounterName = "Tricks";
    public const string CanvasName = "Canvas TRICKS";
    public const string CardName = "Trick Card";
    public const string ComboGroupName = "Trick Combo Group";
    public const string ScoreName = "Trick Score";
    public const string ComboName = "Trick Combo";
    public const string ListName = "Trick List";
    public const string CurrentName = "Trick Current";

    /// <summary>From the top-right corner: under the exhaust-cut button (which ends at 440).</summary>
    public static readonly Vector2 CardOffset = new(-30f, 462f);

    /// <summary>The card with the score only, and with a combo running.</summary>
    public static readonly Vector2 ScoreOnlySize = new(440f, 54f);
    /// <summary>
    /// The combo's lowest label ends at y = 130, so this height leaves 6 below it. Moving rows in
    /// the group means changing this too.
    /// </summary>
    public static readonly Vector2 ExpandedSize = new(440f, 136f);

    /// <summary>For a bike template: the rider's replicated score.</summary>
    public static RiderScore EquipBike(GameObject bikeRoot)
    {
        // Throws on a null root. The fisicaandamoto component is looked up on the root object
        // itself, so it has to be there before this call.
        ArgumentNullException.ThrowIfNull(bikeRoot);
        var score = bikeRoot.AddComponent<RiderScore>();
        score.bike = bikeRoot.GetComponent<bike.fisicaandamoto>();
        return score;
    }

    /// <summary>
    /// Returns the counter alone; the leaderboard and the hud are left in the scene and reached
    /// through their own objects.
    /// </summary>
    public static TrickCounter AddToRide(EngineContext ctx)
    {
        var counter = new GameObject(ctx, CounterName).AddComponent<TrickCounter>();
        LeaderboardBuilder.Build(ctx);

        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 11);
        var card = UiFactory.CreatePanel(canvas.Transform, CardName, UiTheme.Panel.WithAlpha(0.62f), ScoreOnlySize);
        card.BlocksTouches = false;
        var topRight = new Vector2(1f, 0f);
        // Held by its top-right corner, so the change from 54 to 136 in height extends the card
        // downward and leaves the score line where it was.
        var cardRect = card.Rect().Place(topRight, topRight, CardOffset, ScoreOnlySize);

        var caption = Text(card.Transform, "Score Caption", string.Empty, 22f, UiAlign.Left, 16f, 6f, 110f, 42f);
        LocalizedText.Bind(caption, TextKeys.TrickScore);
        caption.Color = UiTheme.TextMuted;
        caption.Bold = true;
        var score = Text(card.Transform, ScoreName, "0", 34f, UiAlign.Right, 120f, 2f, 304f, 50f);
        score.Bold = true;

        // Shown only while there is a combo to show, so an idle ride keeps a small card.
        var group = UiFactory.CreateObject(card.Transform, ComboGroupName, ExpandedSize);
        // Stretched over the whole card, so positions inside the group are card positions too; its
        // contents start at y = 50, below the score.
        group.Rect().Stretch();
        var g = group.Transform;
        var combo = Text(g, ComboName, string.Empty, 28f, UiAlign.Left, 16f, 50f, 250f, 38f);
        combo.Bold = true;
        combo.Color = UiTheme.Accent;
        var current = Text(g, CurrentName, string.Empty, 20f, UiAlign.Right, 230f, 54f, 194f, 32f);
        current.Bold = true;

        var track = UiFactory.CreateImage(g, "Combo Window", UiTheme.Track, 3f);
        track.BlocksTouches = false;
        track.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(16f, 90f), new Vector2(ExpandedSize.X - 32f, 5f));
        var fill = UiFactory.CreateImage(track.Transform, "Combo Window Fill", UiTheme.Accent, 3f);
        fill.BlocksTouches = false;
        var fillRect = fill.Rect();
        fillRect.AnchorTopLeft = Vector2.Zero;
        // Both anchors are on the track's left edge and Size is zero, so the bar starts with no
        // width but the track's full height. Width comes from the anchors alone: an X of 0.5 here
        // would fill 204 of the track's 408.
        fillRect.AnchorBottomRight = new Vector2(0f, 1f);
        fillRect.Pivot = Vector2.Zero;
        fillRect.Offset = Vector2.Zero;
        fillRect.Size = Vector2.Zero;

        var list = Text(g, ListName, string.Empty, 20f, UiAlign.Left, 16f, 100f, 408f, 30f);
        // The list of tricks can outgrow its single line, so it is cut at the card's inner margin.
        list.ClipToRect = true;

        var hud = canvas.GameObject.AddComponent<TrickHud>();
        hud.card = card.GameObject;
        hud.cardRect = cardRect;
        hud.comboGroup = group;
        hud.score = score;
        hud.combo = combo;
        hud.tricks = list;
        hud.current = current;
        hud.windowFill = fillRect;
        hud.scoreOnlySize = ScoreOnlySize;
        hud.expandedSize = ExpandedSize;
        group.SetActive(false);
        // Done last, once the hud has its references. The group has its own switch, so showing the
        // card again brings back the score line without the combo.
        card.GameObject.SetActive(false);
        return counter;
    }

    /// <summary>
    /// Adds a shadow, which keeps the text readable over the ride behind the partly transparent
    /// card.
    /// </summary>
    private static TextLabel Text(Transform parent, string name, string text, float size, UiAlign align, float x, float y, float w, float h)
    {
        var label = UiFactory.CreateLineAt(parent, name, text, size, align, x, y, w, h);
        label.Shadow = true;
        return label;
    }
}
