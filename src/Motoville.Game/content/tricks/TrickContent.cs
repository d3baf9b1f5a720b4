using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.Tricks;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.tricks;

/// <summary>
/// The ride's trick scoring: the counter that follows the local bike and its card, on the left under the settings
/// button, clear of the controls, the gauge and the chat.
/// </summary>
public static class TrickContent
{
    public const string CounterName = "Tricks";
    public const string CanvasName = "Canvas TRICKS";
    public const string CardName = "Trick Card";
    public const string ComboCardName = "Combo Card";
    public const string ScoreName = "Trick Score";
    public const string ComboName = "Trick Combo";
    public const string ListName = "Trick List";
    public const string CurrentName = "Trick Current";

    public static readonly Vector2 CardSize = new(470f, 64f);
    public static readonly Vector2 ComboCardSize = new(470f, 146f);
    public static readonly Vector2 CardOffset = new(30f, 200f);

    public static TrickCounter AddToRide(EngineContext ctx)
    {
        var counter = new GameObject(ctx, CounterName).AddComponent<TrickCounter>();

        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 11);
        var card = Card(canvas.Transform, CardName, CardOffset, CardSize);
        var caption = Text(card.Transform, "Score Caption", "SCORE", UiTheme.FontSmall, UiAlign.Left, 20f, 10f, 140f, 44f);
        caption.Color = UiTheme.TextMuted;
        caption.Bold = true;
        var score = Text(card.Transform, ScoreName, "0", 40f, UiAlign.Right, 150f, 4f, 300f, 56f);
        score.Bold = true;

        // The combo card shows only while there is something to show, so the idle ride keeps a small footprint.
        var comboCard = Card(canvas.Transform, ComboCardName, CardOffset + new Vector2(0f, CardSize.Y + 12f), ComboCardSize);
        var t = comboCard.Transform;
        var combo = Text(t, ComboName, string.Empty, 34f, UiAlign.Left, 20f, 8f, 430f, 46f);
        combo.Bold = true;
        combo.Color = UiTheme.Accent;

        var track = UiFactory.CreateImage(t, "Combo Window", UiTheme.Track, 3f);
        track.BlocksTouches = false;
        track.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 56f), new Vector2(ComboCardSize.X - 40f, 6f));
        var fill = UiFactory.CreateImage(track.Transform, "Combo Window Fill", UiTheme.Accent, 3f);
        fill.BlocksTouches = false;
        var fillRect = fill.Rect();
        fillRect.AnchorTopLeft = Vector2.Zero;
        fillRect.AnchorBottomRight = new Vector2(0f, 1f);
        fillRect.Pivot = Vector2.Zero;
        fillRect.Offset = Vector2.Zero;
        fillRect.Size = Vector2.Zero;

        var list = Text(t, ListName, string.Empty, UiTheme.FontSmall, UiAlign.Left, 20f, 68f, 430f, 36f);
        list.ClipToRect = true;
        var current = Text(t, CurrentName, string.Empty, UiTheme.FontSmall, UiAlign.Left, 20f, 106f, 430f, 36f);
        current.Bold = true;

        var hud = canvas.GameObject.AddComponent<TrickHud>();
        hud.card = card.GameObject;
        hud.comboCard = comboCard.GameObject;
        hud.score = score;
        hud.combo = combo;
        hud.tricks = list;
        hud.current = current;
        hud.windowFill = fillRect;
        card.GameObject.SetActive(false);
        comboCard.GameObject.SetActive(false);
        return counter;
    }

    private static Image Card(Transform parent, string name, Vector2 offset, Vector2 size)
    {
        var card = UiFactory.CreatePanel(parent, name, UiTheme.Panel.WithAlpha(0.62f), size);
        card.BlocksTouches = false;
        card.Rect().Place(Vector2.Zero, Vector2.Zero, offset, size);
        return card;
    }

    private static TextLabel Text(Transform parent, string name, string text, float size, UiAlign align, float x, float y, float w, float h)
    {
        var label = UiFactory.CreateText(parent, name, text, size, align);
        label.WordWrap = false;
        label.Shadow = true;
        label.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return label;
    }
}
