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
/// </summary>
public sealed class RoomLeaderboard : Behaviour
{
    public KeyCode key = KeyCode.L;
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
        if (p.ActiveSelf) FindControls();
    }

    protected override void OnFrame()
    {
        if (Context.Input.GetKeyDown(key)) Toggle();
        if (!IsOpen) return;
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
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i >= order.Count || i >= RowsShown) { row.Show(false); continue; }
            var r = order[i];
            row.Show(true);
            row.Set(i + 1, r.PlayerName, r.ShownScore, r.ShownBestCombo, r.Writes);
        }
        if (more.Alive() is { } m)
            m.Text = order.Count > RowsShown
                ? string.Format(CultureInfo.InvariantCulture, menus.texts.Texts.Get(Context, menus.texts.TextKeys.LeaderboardMore), order.Count - RowsShown)
                : string.Empty;
    }

    /// <summary>The rows' texts, top to bottom, as shown (for tests and the report).</summary>
    public IEnumerable<string> ShownRows()
    {
        foreach (var row in rows)
            if (row.Visible) yield return row.Describe();
    }
}
