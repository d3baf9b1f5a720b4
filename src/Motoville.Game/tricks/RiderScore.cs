using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Game.bike;
using Motoville.Net;

namespace Motoville.Game.Tricks;

/// <summary>
/// A rider's trick results for the room, on the bike body: the banked <see cref="score"/> and the best combo of
/// the ride, written by the bike's owner from its trick counter and read by every peer (name plate, leaderboard).
/// The host also speaks room records through <see cref="announcement"/>: every peer puts a new one in its chat.
/// </summary>
public sealed class RiderScore : NetworkBehaviour
{
    /// <summary>Name of the name plate's child that shows the score.</summary>
    public const string PlateScoreName = "Score";

    /// <summary>Highest score accepted from the network; anything above is shown as this.</summary>
    public const int MaxShown = 99_999_999;

    /// <summary>Longest room announcement, in characters.</summary>
    public const int MaxAnnouncement = 120;

    public readonly NetworkVariable<int> score = new NetworkVariable<int>(0).InRange(0, MaxShown);
    public readonly NetworkVariable<int> bestCombo = new NetworkVariable<int>(0).InRange(0, MaxShown);
    public readonly NetworkVariable<FixedString512> announcement = new NetworkVariable<FixedString512>().PlainText(MaxAnnouncement);
    public fisicaandamoto? bike;

    private int plateScore = -1, plateBest = -1;
    private GameObject? plate;

    public RiderScore()
    {
        RegisterVariable("score", score);
        RegisterVariable("bestCombo", bestCombo);
        RegisterVariable("announcement", announcement);
    }

    /// <summary>True where the values are written: the owner of a spawned bike, or a bike off the network.</summary>
    public bool Writes => Simulates;

    /// <summary>The rider's name as the bike carries it.</summary>
    public string PlayerName => bike.Alive()?.playerName.Value.Value is { Length: > 0 } n ? n : "?";

    /// <summary>Score and best combo as shown: never negative, never absurd, whatever arrived.</summary>
    public int ShownScore => Math.Clamp(score.Value, 0, MaxShown);
    public int ShownBestCombo => Math.Clamp(bestCombo.Value, 0, MaxShown);

    protected override void OnAwake() => bike ??= GetComponent<fisicaandamoto>();

    protected override void OnStart()
    {
        RoomScores.For(Context).Add(this);
        score.OnValueChanged += Touched;
        bestCombo.OnValueChanged += Touched;
        announcement.OnValueChanged += Announce;
    }

    protected override void OnDestroyed()
    {
        score.OnValueChanged -= Touched;
        bestCombo.OnValueChanged -= Touched;
        announcement.OnValueChanged -= Announce;
        RoomScores.For(Context).Remove(this);
    }

    /// <summary>The owner's new figures (the trick counter calls this every frame; unchanged values send nothing).</summary>
    public void Publish(long banked, int best)
    {
        if (!Writes) return;
        score.Value = (int)Math.Clamp(banked, 0, MaxShown);
        bestCombo.Value = Math.Clamp(best, 0, MaxShown);
    }

    private void Touched(int previous, int current) => RoomScores.For(Context).Touch();

    private void Announce(FixedString512 previous, FixedString512 current)
    {
        if (current.IsEmpty) return;
        // Only the host speaks for the room: a line on any other rider's bike is not shown as one.
        if (IsSpawned && !IsOwnedByServer)
        {
            Context.Log.Warning($"A room announcement from client {OwnerClientId}'s bike was ignored: only the host announces.");
            return;
        }
        var chat = Context.Objects.FindObjectOfType<IChatConsole>();
        if (chat is EngineObject eo && eo.IsDestroyed) return;
        chat?.MessageAppend(current.Value);
    }

    protected override void OnAfterFrame()
    {
        // Other riders' plates show their score under the name.
        var b = bike.Alive();
        if (b is null || Writes) return;
        if (!ReferenceEquals(plate, b.NamePlate.Alive()))
        {
            plate = b.NamePlate.Alive();
            plateScore = plateBest = -1;
        }
        if (plate is null || (ShownScore == plateScore && ShownBestCombo == plateBest)) return;
        var label = FindChild(plate.Transform, PlateScoreName);
        if (label is null) return;
        plateScore = ShownScore;
        plateBest = ShownBestCombo;
        string text = plateScore == 0 && plateBest == 0
            ? string.Empty
            : string.Create(CultureInfo.InvariantCulture, $"{plateScore:N0}  ·  best {plateBest:N0}");
        fisicaandamoto.SetLabel(label.GameObject, text);
    }

    private static Transform? FindChild(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.Name == name) return t.GetChild(i);
        return null;
    }
}
