/*
 * Draws one leaderboard line and remembers what it last drew, so that a redraw touches only the
 * labels whose value changed. The board calls Show first and then Set for a line in use, and only
 * Show(false) for a spare one. Remembered values outlive hiding because the labels keep their text
 * as well, so a line shown again for the same rider needs little work.
 */
using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Game.Tricks;

/// <summary>
/// One line of the room leaderboard: rank, name, banked score and best combo, and for another rider the button
/// that mutes or unmutes their chat on this machine.
/// </summary>
public sealed class LeaderboardRow
{
    private static readonly Color4 OwnRow = UiTheme.AccentSoft;
    private static readonly Color4 OtherRow = Color4.FromBytes(255, 255, 255, 10);
    private static readonly Color4 PickedRow = Color4.FromBytes(255, 255, 255, 46);

    public required GameObject Root { get; init; }
    public required Image Background { get; init; }
    public required TextLabel Rank { get; init; }
    public required TextLabel Name { get; init; }
    public required TextLabel Score { get; init; }
    public required TextLabel Best { get; init; }
    public required Button Mute { get; init; }
    public required TextLabel MuteLabel { get; init; }

    /// <summary>The rider shown on this line, if any.</summary>
    public RiderScore? Rider { get; private set; }

    /// <summary>
    /// Shown scores are clamped to zero or more and ranks start at 1, so -1 matches no real value
    /// and the first Set fills every number.
    /// </summary>
    private int rank = -1, score = -1, best = -1;
    private string? name;
    private bool own, picked;

    public bool Visible => Root.ActiveSelf;

    public void Show(bool visible)
    {
        if (Root.ActiveSelf != visible) Root.SetActive(visible);
        // Dropping the rider keeps a hidden line from holding on to someone who has left, and
        // gives mute and pick nothing to act on.
        if (!visible) Rider = null;
    }

    public void Set(int rank, RiderScore rider, bool picked, string muteText, string unmuteText)
    {
        var c = CultureInfo.InvariantCulture;
        Rider = rider;
        string name = rider.PlayerName;
        int score = rider.ShownScore, best = rider.ShownBestCombo;
        // Mute state lives on the bike, not here; a rider without a live bike counts as not muted.
        bool own = rider.Writes, muted = rider.bike.Alive()?.MutedHere ?? false;
        if (rank != this.rank) Rank.Text = rank.ToString(c);
        if (!string.Equals(name, this.name, StringComparison.Ordinal)) Name.Text = name;
        if (score != this.score) Score.Text = score.ToString("N0", c);
        if (best != this.best) Best.Text = best.ToString("N0", c);
        // A negative remembered rank marks the first call, when the colour must be set even though
        // both flags still equal their defaults. The rider's own line takes precedence over the
        // pick.
        if (own != this.own || picked != this.picked || this.rank < 0) Background.Color = own ? OwnRow : picked ? PickedRow : OtherRow;
        // Active state equal to own is exactly the wrong state, so the button is switched only
        // when needed.
        if (Mute.GameObject.ActiveSelf == own) Mute.GameObject.SetActive(!own);
        string mute = muted ? unmuteText : muteText;
        // Compared with the label itself, so a change of language or of mute state shows without
        // another remembered field.
        if (!string.Equals(MuteLabel.Text, mute, StringComparison.Ordinal)) MuteLabel.Text = mute;
        (this.rank, this.name, this.score, this.best, this.own, this.picked) = (rank, name, score, best, own, picked);
    }

    public string Describe() => $"{Rank.Text} {Name.Text} {Score.Text} {Best.Text}";
}
