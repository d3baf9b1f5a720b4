/*
 * Builds the Replays modal once, with a fixed set of row widgets that the ReplaysScreen component
 * can fill and show. Build lays out the title, close button and name input, then adds the
 * component and hands it those widgets, the rows and the empty-list label. Button clicks go to the
 * component's methods, with the row's position as argument. Rows and screen are both left
 * inactive, so the caller has to keep the returned component to open it.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;
using Motoville.Game.Replays;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.replays;

/// <summary>The garage's Replays screen: a dimmed modal with the saved replays and their buttons.</summary>
public static class ReplaysScreenBuilder
{
    public const string ScreenName = "Replays";
    public const string OpenName = "Open Replays";
    public const string NameInputName = "Replay Name";
    public const int Rows = 6;

    public static ReplaysScreen Build(EngineContext ctx, Transform root)
    {
        var screen = UiFactory.CreateObject(root, ScreenName, Vector2.Zero);
        screen.Rect().Stretch();
        UiFactory.CreateDim(screen.Transform, "Dim", 0.6f);
        var size = new Vector2(1200f, 820f);
        var panel = UiFactory.CreatePanel(screen.Transform, "Replays Panel", UiTheme.Popup, size);
        var centre = new Vector2(0.5f, 0.5f);
        panel.Rect().Place(centre, centre, Vector2.Zero, size);
        var p = panel.Transform;

        var title = UiFactory.CreateText(p, "Title", string.Empty, UiTheme.FontTitle, UiAlign.Left);
        LocalizedText.Bind(title, TextKeys.ReplaysTitle);
        title.Bold = true;
        title.WordWrap = false;
        title.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(50f, 30f), new Vector2(500f, 60f));
        var close = UiFactory.CreateButton(p, "Close", string.Empty, 64f, ButtonStyle.Secondary, 180f);
        LocalizedText.Bind(close, TextKeys.ReplaysClose);
        // Anchor and pivot are the panel's top right corner, so the offset of -40 ends the button
        // at x = 1160, flush with the right edge of the rows.
        close.Rect().Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(180f, 64f));

        var hint = UiFactory.CreateText(p, "Rename Hint", string.Empty, UiTheme.FontSmall, UiAlign.Left, UiTheme.TextMuted);
        LocalizedText.Bind(hint, TextKeys.ReplaysRenameHint);
        hint.WordWrap = false;
        hint.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(50f, 118f), new Vector2(260f, 40f));
        // The input takes its length limit from ReplayList, so a typed name cannot outgrow what
        // the list allows.
        var input = UiFactory.CreateTextInput(p, NameInputName, string.Empty, ReplayList.MaxNameLength);
        if (input.Placeholder is TextLabel placeholder) LocalizedText.Bind(placeholder, TextKeys.ReplaysNamePlaceholder);
        input.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(320f, 104f), new Vector2(560f, 64f));

        // The component lives on the same object it receives as its panel. It must exist before
        // the loop below, whose click handlers capture it.
        var s = screen.AddComponent<ReplaysScreen>();
        s.panel = screen;
        s.nameInput = input;
        close.OnClick.AddListener(s.Close);

        for (int i = 0; i < Rows; i++)
        {
            // A for loop has one variable for all its turns, so handlers capturing i would all see
            // 6 after the loop. The copy gives each row its own number, 0 to 5.
            int index = i;
            // Rows are 100 apart and 88 high, leaving gaps of 12. The last one covers 690 to 778
            // of the panel's 820, so a seventh row would not fit without a taller panel.
            float y = 190f + i * 100f;
            var row = UiFactory.CreateImage(p, "Replay Row " + i, UiTheme.Track, 12f);
            row.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(40f, y), new Vector2(size.X - 80f, 88f));
            var t = row.Transform;
            var name = UiFactory.CreateText(t, "Name", string.Empty, 28f, UiAlign.Left);
            name.Bold = true;
            name.WordWrap = false;
            name.ClipToRect = true;
            name.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 6f), new Vector2(560f, 40f));
            var detail = UiFactory.CreateText(t, "Detail", string.Empty, 20f, UiAlign.Left, UiTheme.TextMuted);
            detail.WordWrap = false;
            detail.ClipToRect = true;
            detail.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(20f, 48f), new Vector2(560f, 32f));
            // The texts end at x = 580. The buttons then cover 600 to 750, 764 to 940 and 954 to
            // 1104 of the row's 1120.
            var play = Small(t, "Play", TextKeys.ReplaysPlay, 600f, 150f, ButtonStyle.Primary);
            play.OnClick.AddListener(() => s.Play(index));
            Small(t, "Rename", TextKeys.ReplaysRename, 764f, 176f, ButtonStyle.Secondary).OnClick.AddListener(() => s.Rename(index));
            Small(t, "Delete", TextKeys.ReplaysDelete, 954f, 150f, ButtonStyle.Secondary).OnClick.AddListener(() => s.Delete(index));
            row.GameObject.SetActive(false);
            // Rows are added in loop order, so a row's place in the list matches the index its
            // buttons send. Play is handed over as well, while Rename and Delete are only wired to
            // their handlers.
            s.rows.Add(new ReplaysScreen.Row { Root = row.GameObject, Title = name, Detail = detail, Play = play });
        }
        var empty = UiFactory.CreateText(p, "Empty", string.Empty, UiTheme.FontSmall, UiAlign.Center, UiTheme.TextMuted);
        // This box covers y 300 to 380, where the second row (290 to 378) also lies, so the two
        // should not be shown together.
        empty.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 300f), new Vector2(size.X - 120f, 80f));
        s.emptyLabel = empty;
        screen.SetActive(false);
        return s;
    }

    // Wide enough for the longer Portuguese labels.
    private static Button Small(Transform parent, string name, string textKey, float x, float width, ButtonStyle style)
    {
        // The button starts without text and gets it from the binding. At y = 14 its 60 units
        // leave 14 above and below in the 88 high row.
        var b = UiFactory.CreateButton(parent, name, string.Empty, 60f, style, width);
        LocalizedText.Bind(b, textKey);
        b.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(x, 14f), new Vector2(width, 60f));
        return b;
    }
}
