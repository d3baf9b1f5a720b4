/*
 * Builds the gauge's canvas, card, labels and rev bar, then hands the parts that change during a
 * ride to a Speedometer component and returns it. Positions inside the card are measured right and
 * down from its top left corner, and the numbers depend on each other and on Size.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.scenes;

/// <summary>The ride's gauge, bottom centre just above the stunt pose buttons: speed, gear and rev bar on a glass card.</summary>
public static class SpeedometerBuilder
{
    public const string CanvasName = "Canvas HUD";
    public const string GaugeName = "Gauge";
    public const string SpeedName = "Speed";
    public const string GearName = "Gear";
    public const string RevName = "Rev";

    /// <summary>
    /// The rev track's width is derived from this, while the other positions in Build are fixed
    /// numbers that need checking when it changes.
    /// </summary>
    public static readonly Vector2 Size = new(440f, 124f);

    /// <summary>Distance from the bottom edge: clear of the stunt pose row (30 + 120) with a gap.</summary>
    public const float BottomOffset = 172f;

    public static Speedometer Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 12);
        var bottom = new Vector2(0.5f, 1f);
        var gauge = UiFactory.CreatePanel(canvas.Transform, GaugeName, UiTheme.Panel.WithAlpha(0.62f), Size);
        // The card, divider and rev bar let touches through, so the gauge does not swallow input
        // meant for what lies beneath.
        gauge.BlocksTouches = false;
        gauge.Rect().Place(bottom, bottom, new Vector2(0f, -BottomOffset), Size);
        var g = gauge.Transform;

        // Right aligned and ending at 18 + 190 = 208, so the digits grow leftward and the unit at
        // 216 stays put.
        var speed = Text(g, SpeedName, "0", 76f, UiAlign.Right, 18f, 2f, 190f, 92f);
        speed.Bold = true;
        var unit = Text(g, "Unit", string.Empty, UiTheme.FontSmall, UiAlign.BottomLeft, 216f, 10f, 90f, 70f);
        unit.Color = UiTheme.TextMuted;
        LocalizedText.Bind(unit, TextKeys.HudSpeedUnit);

        var divider = UiFactory.CreateImage(g, "Divider", UiTheme.Outline.WithAlpha(0.25f));
        divider.BlocksTouches = false;
        divider.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(310f, 14f), new Vector2(2f, 74f));

        var caption = Text(g, "Gear Caption", string.Empty, 20f, UiAlign.Top, 314f, 10f, 116f, 28f);
        caption.Color = UiTheme.TextMuted;
        caption.Bold = true;
        LocalizedText.Bind(caption, TextKeys.HudGear);
        var gear = Text(g, GearName, "1", 58f, UiAlign.Center, 314f, 30f, 116f, 64f);
        gear.Bold = true;
        gear.Color = UiTheme.Accent;

        var track = UiFactory.CreateImage(g, "Rev Track", UiTheme.Track, 5f);
        track.BlocksTouches = false;
        // 440 - 36 = 404 units wide, with a margin of 18 on each side.
        track.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(18f, 100f), new Vector2(Size.X - 36f, 12f));
        var fill = UiFactory.CreateImage(track.Transform, RevName, UiTheme.Accent, 5f);
        fill.BlocksTouches = false;
        var fillRect = fill.Rect();
        fillRect.AnchorTopLeft = Vector2.Zero;
        // Both anchors sit at x = 0 and the size is zero, so the bar starts empty but as tall as
        // the track. Its extent comes from the anchors: a right anchor of 0.5 would cover half the
        // track, 202 units.
        fillRect.AnchorBottomRight = new Vector2(0f, 1f);
        fillRect.Pivot = Vector2.Zero;
        fillRect.Offset = Vector2.Zero;
        fillRect.Size = Vector2.Zero;

        // Sits on the canvas rather than the gauge, so hiding the gauge below leaves this
        // component's own object active.
        var meter = canvas.GameObject.AddComponent<Speedometer>();
        meter.gauge = gauge.GameObject;
        meter.speed = speed;
        meter.gear = gear;
        meter.revFill = fillRect;
        meter.revImage = fill;
        gauge.GameObject.SetActive(false);
        return meter;
    }

    private static TextLabel Text(Transform parent, string name, string text, float size, UiAlign align, float x, float y, float w, float h)
    {
        var label = UiFactory.CreateLineAt(parent, name, text, size, align, x, y, w, h);
        label.Outline = true;
        return label;
    }
}
