/*
 * Lays out the panel where a player rebinds the ride actions, then returns it closed. Build walks
 * RideAction from 0 up to Count, fills two columns with a label and its key and gamepad buttons,
 * and hands each button to the ControlsScreen component as a Cell, which ties the button to its
 * action and column. MenuSceneBuilder later finds the closed screen by ScreenName to keep the
 * banner off it.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.menus.controls;
using Motoville.Game.menus.texts;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.menu;

/// <summary>The controls screen over the settings: every ride action in two columns, reset and done buttons.</summary>
public static class ControlsScreenBuilder
{
    public const string ScreenName = "Controls Screen";
    public const string ResetName = "Reset Controls";
    public const string CloseName = "Close Controls";
    public const string StatusName = "Controls Status";

    /// <summary>Object name of the cell of <paramref name="action"/> in column 0, 1 (keys) or 2 (gamepad).</summary>
    public static string CellName(RideAction action, int column) =>
        "Bind " + action + " " + (column == ControlsScreen.PadColumn ? "Pad" : "Key" + (column + 1));

    /// <summary>
    /// Canvas units. One column takes 260 + 2 * (150 + 10) + 190 = 770, so two columns with the 48
    /// margin and the 64 gutter end at 48 + 770 + 64 + 770 = 1652, inside the 1720 width.
    /// </summary>
    private const float Width = 1720f;
    private const float Height = 1000f;
    private const float RowHeight = 66f;
    private const float LabelWidth = 260f;
    private const float CellWidth = 150f;
    private const float PadWidth = 190f;
    private const float Gap = 10f;

    public static GameObject Build(EngineContext ctx, Transform canvasRoot)
    {
        var screen = UiFactory.CreateImage(canvasRoot, ScreenName, new Color4(0.02f, 0.03f, 0.05f, 0.75f));
        screen.Rect().Stretch();
        // Opaque: it opens over the settings panel, whose labels must not read through it.
        var panel = UiFactory.CreatePanel(screen.Transform, "Controls Panel", UiTheme.Popup.WithAlpha(1f), new Vector2(Width, Height));
        panel.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height));
        var p = panel.Transform;

        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.ControlsTitle);
        title.Bold = true;
        Place(title, 48f, 26f, 500f, 60f);
        var pad = UiFactory.CreateText(p, "Gamepad Name", "", UiTheme.FontSmall, UiAlign.Right, UiTheme.TextMuted);
        pad.WordWrap = false;
        Place(pad, Width - 48f - 900f, 40f, 900f, 40f);

        var component = screen.GameObject.AddComponent<ControlsScreen>();
        component.padName = pad;
        int actions = (int)RideAction.Count;
        // Rounded up so that an odd count still makes two columns: 15 actions give 8 per column,
        // while 7 would send action 14 to a third column at the panel's right edge.
        int perColumn = (actions + 1) / 2;
        float columnWidth = LabelWidth + 2 * (CellWidth + Gap) + PadWidth;
        for (int i = 0; i < actions; i++)
        {
            var action = (RideAction)i;
            float x = 48f + (i / perColumn) * (columnWidth + 64f);
            // The remainder picks the row, as the integer division above picks the column. Twelve
            // rows fit: the last starts at 110 + 11 * 66 = 836 and its cells end at 892, just
            // above the status text at 900.
            float y = 110f + (i % perColumn) * RowHeight;
            var label = UiFactory.CreateText(p, "Label " + action, string.Empty, UiTheme.FontSmall, UiAlign.Left);
            LocalizedText.Bind(label, TextKeys.RideAction(action.ToString()));
            label.WordWrap = false;
            Place(label, x, y + 12f, LabelWidth - 10f, 40f);
            float cx = x + LabelWidth;
            for (int column = 0; column <= ControlsScreen.PadColumn; column++)
            {
                float w = column == ControlsScreen.PadColumn ? PadWidth : CellWidth;
                // The gamepad column is the last one, so break drops just that cell; the action
                // keeps its two key cells.
                if (column == ControlsScreen.PadColumn && !RideActionDefaults.PadBindable(action)) break;
                var button = UiFactory.CreateButton(p, CellName(action, column), "", RowHeight - 10f, ButtonStyle.Secondary, w);
                Place(button, cx, y, w, RowHeight - 10f);
                // The button is created with an empty caption; its label travels in the Cell
                // beside it, so the component need not search for it.
                var text = button.GameObject.GetComponentInChildren<TextLabel>()!;
                text.FontSize = UiTheme.FontSmall;
                component.cells.Add(new ControlsScreen.Cell(action, column, button, text));
                cx += w + Gap;
            }
        }

        var status = UiFactory.CreateText(p, StatusName, "", UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        Place(status, 48f, Height - 100f, Width - 700f, 72f);
        component.status = status;

        var reset = UiFactory.CreateButton(p, ResetName, string.Empty, UiTheme.RowHeight, ButtonStyle.Secondary, 320f);
        LocalizedText.Bind(reset, TextKeys.ControlsReset);
        // Anchor and pivot are both the bottom right corner, so the offsets run inwards: Done
        // spans 48 to 308 from the right edge and Reset 340 to 660, leaving 32 between them.
        reset.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-340f, -24f), new Vector2(320f, 72f));
        reset.OnClick.AddListener(component.ResetDefaults);
        var close = UiFactory.CreateButton(p, CloseName, string.Empty, UiTheme.RowHeight, ButtonStyle.Primary, 260f);
        LocalizedText.Bind(close, TextKeys.SettingsDone);
        close.Rect().Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-48f, -24f), new Vector2(260f, 72f));
        close.OnClick.AddListener(() => screen.GameObject.SetActive(false));

        SubScreens.Register(ctx, screen.GameObject);
        // Starts closed. The close button only switches the object off again, so the same screen
        // and cells serve the next opening.
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    private static void Place(Component c, float x, float y, float w, float h) =>
        c.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
}
