using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Net;

namespace Motoville.Game.Tricks;

/// <summary>
/// On the host: follows every rider's best combo and, while there is a room (two riders or more), announces a new
/// room record in everyone's chat through the host's own <see cref="RiderScore.announcement"/>. Records close together
/// are announced once the quiet time has passed, with the latest figure.
/// </summary>
public sealed class RoomRecords : Behaviour
{
    /// <summary>Combos below this are not worth a chat line.</summary>
    public int minimumRecord = 500;

    /// <summary>Seconds between two announcements.</summary>
    public float quietTime = 3f;

    private int record;
    private string holder = string.Empty;
    private bool pending;
    private float sinceLast = float.MaxValue;

    /// <summary>The best combo seen in this room and who made it.</summary>
    public int Record => record;
    public string Holder => holder;

    protected override void OnFrame()
    {
        if (NetworkManager.Singleton is not { IsServer: true }) return;
        sinceLast += Context.Clock.UnscaledDeltaTime;
        var riders = RoomScores.For(Context).Riders;
        RiderScore? own = null;
        foreach (var r in riders)
        {
            if (r.IsDestroyed) continue;
            if (r.Writes) own = r;
            if (r.ShownBestCombo > record)
            {
                record = r.ShownBestCombo;
                holder = r.PlayerName;
                pending = record >= minimumRecord;
            }
        }
        // Alone, a record is just a personal one: nothing to tell a room that is not there.
        if (riders.Count < 2) pending = false;
        if (!pending || own is null || sinceLast < quietTime) return;
        pending = false;
        sinceLast = 0f;
        own.announcement.Value = new FixedString512(string.Create(CultureInfo.InvariantCulture, $"New room record: {holder}, combo {record:N0}"));
    }
}
