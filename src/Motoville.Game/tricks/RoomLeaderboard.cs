using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Game.Tricks;

/// <summary>
/// The room leaderboard, opened and closed with L: every rider in the room by banked score, with their best
/// combo; the local rider's row is highlighted. It redraws only when a rider or a score changes. It hangs in the
/// band the controls named in <see cref="keepClear"/> leave free across its width (below those in the top half of
/// the screen, above those in the bottom half), with as many rows as fit there and the rest counted below them.
/// It is also the room's player list: each other rider's row mutes or unmutes their chat on this machine, by its
/// button, or by picking the row (Page Up / Page Down, the pad's right stick) and pressing U or the pad's Back. The
/// pad's Back opens the board too, and closes it while no row is picked.
/// </summary>
public sealed class RoomLeaderboard : Behaviour
{
    public KeyCode key = KeyCode.L;
    public KeyCode pickNext = KeyCode.PageDown, pickPrevious = KeyCode.PageUp, muteKey = KeyCode.U;
    public GameObject? panel;
    public List<LeaderboardRow> rows = new();
    public TextLabel? more;
    public RectLayout? panelRect;

    /// <summary>Panel height above the first row, per row, and below the last row (in canvas units).</summary>
    public float headerHeight = 92f, rowPitch = 40f, footerHeight = 40f;

    /// <summary>Names of the controls the board never covers, and the gap it keeps to them and the screen's edges.</summary>
    public List<string> keepClear = new();
    public float margin = 12f;

    /// <summary>Rows the board has room for and shows.</summary>
    public int RowsShown { get; private set; } = 1;

    private readonly List<RectLayout> clear = new();
    private RiderScore? picked;
    private int stickStep;
    private int shownVersion = -1;
    private readonly List<RiderScore> order = new(16);
    private static readonly Comparison<RiderScore> ByScore = (a, b) =>
    {
        int c = b.ShownScore.CompareTo(a.ShownScore);
        if (c != 0) return c;
        c = b.ShownBestCombo.CompareTo(a.ShownBestCombo);
        return c != 0 ? c : string.CompareOrdinal(a.PlayerName, b.PlayerName);
    };

    public bool IsOpen => panel.Alive()?.ActiveSelf ?? false;

    public void Toggle()
    {
        if (panel.Alive() is not { } p) return;
        p.SetActive(!p.ActiveSelf);
        shownVersion = -1;
        picked = null;
        if (p.ActiveSelf) FindControls();
    }

    /// <summary>The rider picked for the mute key, if any.</summary>
    public RiderScore? Picked => picked.Alive();

    /// <summary>Mutes or unmutes another rider's chat on this machine (one's own line has nothing to mute).</summary>
    public void ToggleMute(RiderScore? rider)
    {
        if (rider.Alive() is not { Writes: false } r || r.bike.Alive() is not { } bike) return;
        bike.MutedHere = !bike.MutedHere;
        Context.Log.Info($"Chat of '{r.PlayerName}' {(bike.MutedHere ? "muted" : "unmuted")} on this machine.");
        shownVersion = -1;
    }

    /// <summary>The mute button of row <paramref name="row"/> (top first).</summary>
    public void ToggleMuteAt(int row)
    {
        if (row >= 0 && row < rows.Count && rows[row].Visible) ToggleMute(rows[row].Rider);
    }

    /// <summary>Moves the pick <paramref name="step"/> rows down (up when negative) through the other riders shown; past either end nothing is picked.</summary>
    public void Pick(int step)
    {
        int dir = Math.Sign(step);
        if (dir == 0) return;
        int at = -1;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Visible && picked is not null && ReferenceEquals(rows[i].Rider, picked)) at = i;
        int next = at < 0 ? (dir > 0 ? 0 : rows.Count - 1) : at + dir;
        while (next >= 0 && next < rows.Count && !(rows[next].Visible && rows[next].Rider is { Writes: false })) next += dir;
        picked = next >= 0 && next < rows.Count ? rows[next].Rider : null;
        shownVersion = -1;
    }

    protected override void OnFrame()
    {
        var input = Context.Input;
        bool typing = UiSystem.Find(Context)?.FocusedInput is not null;
        bool back = !typing && PadPressed(input, GamepadButton.Back);
        if (!typing && input.GetKeyDown(key)) Toggle();
        else if (back && (!IsOpen || picked.Alive() is null)) { Toggle(); back = false; }
        if (!IsOpen) return;
        if (!typing)
        {
            int stick = PadStick(input);
            if (input.GetKeyDown(pickNext) || (stick > 0 && stickStep <= 0)) Pick(1);
            if (input.GetKeyDown(pickPrevious) || (stick < 0 && stickStep >= 0)) Pick(-1);
            stickStep = stick;
            if (input.GetKeyDown(muteKey) || back) ToggleMute(picked);
        }
        // The controls move with the screen's size and come and go (the workshop button): a change of room redraws.
        int before = RowsShown;
        Fit(RoomScores.For(Context).Riders.Count);
        if (RowsShown != before) shownVersion = -1;
        Refresh();
    }

    // Every object of the names, so a control that shows later (or on another bike of this peer) is kept clear too.
    private void FindControls()
    {
        clear.Clear();
        if (keepClear.Count == 0) return;
        foreach (var go in Context.Objects.All)
            if (keepClear.Contains(go.Name) && go.GetComponent<RectLayout>() is { } r && !ReferenceEquals(go, panel)) clear.Add(r);
    }

    /// <summary>
    /// Places the board for <paramref name="riders"/> rows in the free band as the last layout left the controls:
    /// its top under the lowest control above the screen's middle, its rows stopping above the highest one below.
    /// </summary>
    public void Fit(int riders)
    {
        if (panelRect.Alive() is not { } pr) return;
        var canvas = pr.Transform.Parent?.GameObject.GetComponent<RectLayout>();
        float scale = canvas?.Scale ?? 0f;
        var area = canvas?.ScreenRect ?? default;
        if (scale <= 0f || area.Height <= 0f)
        {
            // Not laid out yet: every rider that has a row.
            RowsShown = Math.Clamp(riders, 1, Math.Max(1, rows.Count));
            pr.Size = new System.Numerics.Vector2(pr.Size.X, headerHeight + RowsShown * rowPitch + footerHeight);
            return;
        }
        float height = area.Height / scale;
        float halfWidth = pr.Size.X * 0.5f * scale, centre = area.X + area.Width * 0.5f;
        float top = margin, bottom = height - margin;
        foreach (var c in clear)
        {
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            var r = c.ScreenRect;
            if (r.Width <= 0f || r.Height <= 0f || r.Right <= centre - halfWidth || r.X >= centre + halfWidth) continue;
            float y0 = (r.Y - area.Y) / scale, y1 = (r.Bottom - area.Y) / scale;
            if ((y0 + y1) * 0.5f < height * 0.5f) top = MathF.Max(top, y1 + margin);
            else bottom = MathF.Min(bottom, y0 - margin);
        }
        int room = (int)MathF.Floor((bottom - top - headerHeight - footerHeight) / rowPitch);
        RowsShown = Math.Clamp(Math.Min(riders, room), 1, Math.Max(1, rows.Count));
        pr.AnchorTopLeft = pr.AnchorBottomRight = new System.Numerics.Vector2(0.5f, 0f);
        pr.Pivot = new System.Numerics.Vector2(0.5f, 0f);
        pr.Offset = new System.Numerics.Vector2(0f, top);
        pr.Size = new System.Numerics.Vector2(pr.Size.X, headerHeight + RowsShown * rowPitch + footerHeight);
    }

    /// <summary>Redraws the rows if a rider or a score changed since the last time.</summary>
    public void Refresh()
    {
        var scores = RoomScores.For(Context);
        if (scores.Version == shownVersion) return;
        shownVersion = scores.Version;

        order.Clear();
        foreach (var r in scores.Riders)
            if (!r.IsDestroyed) order.Add(r);
        order.Sort(ByScore);
        Fit(order.Count);
        if (picked is not null && (picked.IsDestroyed || !order.Contains(picked))) picked = null;
        string mute = menus.texts.Texts.Get(Context, menus.texts.TextKeys.LeaderboardMute);
        string unmute = menus.texts.Texts.Get(Context, menus.texts.TextKeys.LeaderboardUnmute);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i >= order.Count || i >= RowsShown) { row.Show(false); continue; }
            var r = order[i];
            row.Show(true);
            row.Set(i + 1, r, ReferenceEquals(r, picked), mute, unmute);
        }
        if (more.Alive() is { } m)
            m.Text = order.Count > RowsShown
                ? string.Format(CultureInfo.InvariantCulture, menus.texts.Texts.Get(Context, menus.texts.TextKeys.LeaderboardMore), order.Count - RowsShown)
                : string.Empty;
    }

    private static bool PadPressed(InputState input, GamepadButton button)
    {
        for (int i = 0; i < InputState.MaxGamepads; i++)
            if (input.Gamepad(i) is { Connected: true } pad && pad.GetButtonDown(button)) return true;
        return false;
    }

    // The right stick pushed down (1) or up (−1) on any pad, else 0.
    private static int PadStick(InputState input)
    {
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (!pad.Connected) continue;
            float y = pad.GetAxis(GamepadAxis.RightY);
            if (y > 0.6f) return 1;
            if (y < -0.6f) return -1;
        }
        return 0;
    }

    /// <summary>The rows' texts, top to bottom, as shown (for tests and the report).</summary>
    public IEnumerable<string> ShownRows()
    {
        foreach (var row in rows)
            if (row.Visible) yield return row.Describe();
    }
}
