using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Game.Tricks;

/// <summary>
/// The room leaderboard, opened and closed with L: every rider in the room by banked score, with their best
/// combo; the local rider's row is highlighted. It redraws only when a rider or a score changes.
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
    }

    protected override void OnFrame()
    {
        if (Context.Input.GetKeyDown(key)) Toggle();
        if (IsOpen) Refresh();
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
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (i >= order.Count) { row.Show(false); continue; }
            var r = order[i];
            row.Show(true);
            row.Set(i + 1, r.PlayerName, r.ShownScore, r.ShownBestCombo, r.Writes);
        }
        if (more.Alive() is { } m)
            m.Text = order.Count > rows.Count
                ? string.Format(CultureInfo.InvariantCulture, menus.texts.Texts.Get(Context, menus.texts.TextKeys.LeaderboardMore), order.Count - rows.Count)
                : string.Empty;
        // The panel is as tall as its rows.
        if (panelRect.Alive() is { } pr)
            pr.Size = new System.Numerics.Vector2(pr.Size.X, headerHeight + Math.Clamp(order.Count, 1, rows.Count) * rowPitch + footerHeight);
    }

    /// <summary>The rows' texts, top to bottom, as shown (for tests and the report).</summary>
    public IEnumerable<string> ShownRows()
    {
        foreach (var row in rows)
            if (row.Visible) yield return row.Describe();
    }
}
