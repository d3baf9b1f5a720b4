/*
 * Builds the leaderboard's canvas, panel, captions and a fixed pool of row objects, and hands them
 * to a RoomLeaderboard component on the canvas. Each row is created hidden and registered in
 * order, so its place in the list is also the index its mute button sends back. Column positions
 * are shared by captions and rows, which keeps them aligned. The panel is switched off once it is
 * complete, while the canvas stays active along with the board and RoomRecords components on it.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;
using Motoville.Game.Tricks;
using UiAlign = Motoville.Engine.UI.TextAlignment;

namespace Motoville.Game.content.tricks;

/// <summary>
/// The room leaderboard (L): a panel in the middle of the view, below the chat and the respawn button and above
/// the gauge, the workshop button and the stunt buttons, as many rows as fit between them; hidden until asked for.
/// </summary>
public static class LeaderboardBuilder
{
    public const string CanvasName = "Canvas LEADERBOARD";
    public const string PanelName = "Leaderboard";
    /// <summary>
    /// Eight rows fill the panel as it is sized: the last one ends at y = 362 and the footer texts
    /// begin at 386, so another row of 34 would run into them.
    /// </summary>
    public const int Rows = 8;

    public static readonly Vector2 Size = new(800f, 420f);
    public const string MuteName = "Mute";
    public const string HintName = "Mute Hint";
    public const float RowHeight = 32f;

    public static RoomLeaderboard Build(EngineContext ctx)
    {
        var canvas = UiFactory.CreateCanvas(ctx, CanvasName, sortOrder: 13);
        var panel = UiFactory.CreatePanel(canvas.Transform, PanelName, UiTheme.Panel.WithAlpha(0.86f), Size);
        // Lets touches on the panel reach the controls beneath; the row backgrounds do the same,
        // which leaves the mute buttons to take them.
        panel.BlocksTouches = false;
        var centre = new Vector2(0.5f, 0.5f);
        // Hangs from its top edge, so it grows downward with the rows.
        var top = new Vector2(0.5f, 0f);
        // Anchored to the screen's centre but held by its top edge. The offset 20 - 210 puts that
        // edge 190 above the centre, so at full height the panel ends 230 below it.
        var panelRect = panel.Rect().Place(centre, top, new Vector2(0f, 20f - Size.Y * 0.5f), Size);
        var p = panel.Transform;

        var title = Text(p, "Title", string.Empty, 30f, UiAlign.Left, 28f, 16f, 420f, 40f);
        LocalizedText.Bind(title, TextKeys.LeaderboardTitle);
        title.Bold = true;
        var close = Text(p, "Close", string.Empty, 20f, UiAlign.Right, Size.X - 228f, 22f, 200f, 30f);
        LocalizedText.Bind(close, TextKeys.LeaderboardClose);
        close.Color = UiTheme.TextMuted;

        // Left edges and widths of rank, name, score and best, measured from the panel's edge. The
        // last column ends at 610, leaving space for the mute button at 640.
        float[] x = [28f, 80f, 340f, 480f];
        float[] w = [48f, 250f, 130f, 130f];
        string[] captions = ["", TextKeys.LeaderboardRider, TextKeys.LeaderboardScore, TextKeys.LeaderboardBest];
        for (int i = 0; i < captions.Length; i++)
        {
            var caption = Text(p, "Caption " + i, "#", 18f, i >= 2 ? UiAlign.Right : UiAlign.Left, x[i], 62f, w[i], 26f);
            // The first caption has no key and keeps its literal "#"; the others start with the
            // same sign and get their text from the binding.
            if (captions[i].Length > 0) LocalizedText.Bind(caption, captions[i]);
            caption.Color = UiTheme.TextMuted;
            caption.Bold = true;
        }

        // On the canvas, so it hears L while the panel is hidden.
        var board = canvas.GameObject.AddComponent<RoomLeaderboard>();
        board.panel = panel.GameObject;
        board.panelRect = panelRect;
        // Must equal the step used for y in the row loop below, where the 2 is the gap between
        // rows.
        board.rowPitch = RowHeight + 2f;
        // The stick's area (the left of the screen, where a thumb lands) is not drawn, and the board lets touches through.
        board.keepClear.AddRange(
        [
            ragdoll.RespawnContent.ButtonName, online.ChatPanelBuilder.PanelName, scenes.SpeedometerBuilder.GaugeName,
            stunts.StuntContent.ButtonsName, customization.WorkshopContent.EnterButtonName, scenes.PauseMenuBuilder.OpenName,
            menu.RideSettingsBuilder.OpenName, scenes.RideControlsBuilder.ModeButtonName,
            bikes.BikeTemplateBuilder.ThrottleButtonName, scenes.RideControlsBuilder.BrakeName, bikes.BikeTemplateBuilder.SecondThrottleButtonName,
            scenes.RideControlsBuilder.LeftName, scenes.RideControlsBuilder.RightName, bikes.BikeTemplateBuilder.WheelieButtonName,
            scenes.RideControlsBuilder.SkidHolderName, cameras.CameraSwitchContent.ButtonName, sounds.CutButtonContent.ButtonName,
            bikes.BikeTemplateBuilder.ExhaustButtonName, scenes.RideControlsBuilder.HelpHintName, TrickContent.CardName,
        ]);
        for (int r = 0; r < Rows; r++)
        {
            float y = 92f + r * (RowHeight + 2f);
            var bg = UiFactory.CreateImage(p, "Row " + r, Color4.FromBytes(255, 255, 255, 10), 8f);
            bg.BlocksTouches = false;
            // Rows start 16 in from the panel's edge, and that is the 16 taken off every x below:
            // the score column at 340 becomes 324 inside the row and so lines up with its caption.
            bg.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(16f, y), new Vector2(Size.X - 32f, RowHeight));
            var t = bg.Transform;
            var rank = Text(t, "Rank", string.Empty, 22f, UiAlign.Left, x[0] - 16f, 1f, w[0], 30f);
            rank.Color = UiTheme.TextMuted;
            var name = Text(t, "Name", string.Empty, 22f, UiAlign.Left, x[1] - 16f, 1f, w[1], 30f);
            var score = Text(t, "Score", string.Empty, 22f, UiAlign.Right, x[2] - 16f, 1f, w[2], 30f);
            score.Bold = true;
            var best = Text(t, "Best", string.Empty, 22f, UiAlign.Right, x[3] - 16f, 1f, w[3], 30f);
            best.Color = UiTheme.Accent;
            var mute = UiFactory.CreateButton(t, MuteName, string.Empty, RowHeight - 4f, ButtonStyle.Secondary, 130f);
            mute.Rect().Place(Vector2.Zero, Vector2.Zero, new Vector2(640f - 16f, 2f), new Vector2(130f, RowHeight - 4f));
            var muteLabel = mute.GameObject.GetComponentInChildren<TextLabel>()!;
            muteLabel.FontSize = 18f;
            // A for loop has one r shared by all its closures, so without this copy every button
            // would pass the final value, 8, when clicked.
            int index = r;
            mute.OnClick.AddListener(() => board.ToggleMuteAt(index));
            // Rows start hidden, so no empty line shows before the board has a rider for it.
            bg.GameObject.SetActive(false);
            board.rows.Add(new LeaderboardRow { Root = bg.GameObject, Background = bg, Rank = rank, Name = name, Score = score, Best = best, Mute = mute, MuteLabel = muteLabel });
        }
        var more = UiFactory.CreateText(p, "More", string.Empty, 18f, UiAlign.Right);
        more.WordWrap = false;
        var bottomRight = new Vector2(1f, 1f);
        // Held by the bottom-right corner, as the hint below is by the bottom-left, so both follow
        // the lower edge when the panel's height changes.
        more.Rect().Place(bottomRight, bottomRight, new Vector2(-28f, -8f), new Vector2(200f, 26f));
        board.more = more;
        board.more.Color = UiTheme.TextMuted;
        var hint = UiFactory.CreateText(p, HintName, string.Empty, 16f, UiAlign.Left);
        hint.WordWrap = false;
        hint.ClipToRect = true;
        var bottomLeft = new Vector2(0f, 1f);
        // Ends at x = 568, just before the 200 wide text on the right begins at 572; with no
        // wrapping, a longer translation is clipped.
        hint.Rect().Place(bottomLeft, bottomLeft, new Vector2(28f, -8f), new Vector2(Size.X - 260f, 26f));
        hint.Color = UiTheme.TextMuted;
        LocalizedText.Bind(hint, TextKeys.LeaderboardMuteHint);

        // Hides only the panel. Switching off the canvas would also stop the board component that
        // has to show it again.
        panel.GameObject.SetActive(false);

        canvas.GameObject.AddComponent<RoomRecords>();
        return board;
    }

    /// <summary>
    /// Clipping keeps a long rider name inside its column instead of over the score.
    /// </summary>
    private static TextLabel Text(Transform parent, string name, string text, float size, UiAlign align, float x, float y, float w, float h)
    {
        var label = UiFactory.CreateLineAt(parent, name, text, size, align, x, y, w, h);
        label.ClipToRect = true;
        return label;
    }
}
