using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Game.Tricks;

/// <summary>One line of the room leaderboard: rank, name, banked score and best combo.</summary>
public sealed class LeaderboardRow
{
    private static readonly Color4 OwnRow = UiTheme.AccentSoft;
    private static readonly Color4 OtherRow = Color4.FromBytes(255, 255, 255, 10);

    public required GameObject Root { get; init; }
    public required Image Background { get; init; }
    public required TextLabel Rank { get; init; }
    public required TextLabel Name { get; init; }
    public required TextLabel Score { get; init; }
    public required TextLabel Best { get; init; }

    private int rank = -1, score = -1, best = -1;
    private string? name;
    private bool own;

    public bool Visible => Root.ActiveSelf;

    public void Show(bool visible)
    {
        if (Root.ActiveSelf != visible) Root.SetActive(visible);
    }

    public void Set(int rank, string name, int score, int best, bool own)
    {
        var c = CultureInfo.InvariantCulture;
        if (rank != this.rank) Rank.Text = rank.ToString(c);
        if (!string.Equals(name, this.name, StringComparison.Ordinal)) Name.Text = name;
        if (score != this.score) Score.Text = score.ToString("N0", c);
        if (best != this.best) Best.Text = best.ToString("N0", c);
        if (own != this.own || this.rank < 0) Background.Color = own ? OwnRow : OtherRow;
        (this.rank, this.name, this.score, this.best, this.own) = (rank, name, score, best, own);
    }

    public string Describe() => $"{Rank.Text} {Name.Text} {Score.Text} {Best.Text}";
}
