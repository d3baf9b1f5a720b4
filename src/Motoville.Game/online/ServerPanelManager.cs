using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Net.Discovery;
using Motoville.Services.Client.Lobbies;

namespace Motoville.Game.online;

/// <summary>One row of the room list: the room's name, its player count and a fill picture, and a join button.</summary>
public sealed class ServerPanelManager : Behaviour
{
    public GameObject? ServerName;
    public GameObject? PlayerCount;
    public TextLabel? Version;
    public Image? Indicator;
    public PlayersIndicator[] Indicators = [];
    public bool simulate;
    public float PlayerModifier;
    public LobbyInfo? lobby;

    /// <summary>The room on the local network this row shows, instead of an online lobby.</summary>
    public LanRoomInfo? lanRoom;

    protected override void OnStart()
    {
        if (lanRoom is { } lan)
        {
            SetText(ServerName, lan.Name);
            SetText(PlayerCount, Count(lan.Players, lan.MaxPlayers));
            if (Version is not null) Version.Text = LanAddress.Format(lan.Address) + "  v" + lan.Version;
            ShowIndicator((float)lan.Players / lan.MaxPlayers);
            return;
        }
        if (lobby is null) return;
        SetText(ServerName, lobby.Name);
        // A dedicated server's own seat is no rider: "0/8" for its empty room, not "1/9".
        int serverSeat = lobby.Data.TryGetValue(RoomConnection.DedicatedKey, out var dedicated) && dedicated.Value == "1" ? 1 : 0;
        int players = Math.Max(0, lobby.Players.Count - serverSeat);
        int max = Math.Max(1, lobby.MaxPlayers - serverSeat);
        SetText(PlayerCount, Count(players, max));
        float ratio = (float)players / max;
        Context.Log.Info(ratio.ToString(CultureInfo.InvariantCulture));
        ShowIndicator(ratio);
    }

    protected override void OnFrame()
    {
        // Preview of the fill pictures while authoring a row.
        if (!simulate || lobby is null) return;
        ShowIndicator(PlayerModifier);
        SetText(PlayerCount, Count(lobby.MaxPlayers * lobby.MaxPlayers, lobby.MaxPlayers));
    }

    /// <summary>The row's join button.</summary>
    public void Join()
    {
        var list = Context.Objects.FindObjectOfType<porradadejogadoronli>();
        if (lanRoom is not null)
        {
            list?.JoinLan(lanRoom);
            return;
        }
        if (lobby is null) return;
        list?.Join(lobby.Id);
    }

    /// <summary>Every range holding the ratio sets the picture, so the last match wins.</summary>
    public void ShowIndicator(float ratio)
    {
        if (Indicator is null) return;
        foreach (var entry in Indicators)
            if (entry.min <= ratio && ratio <= entry.max) Indicator.Texture = entry.img;
    }

    private static string Count(int players, int max) =>
        players.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    private static void SetText(GameObject? holder, string text)
    {
        var label = holder.Alive()?.GetComponentInChildren<TextLabel>(true);
        if (label is not null) label.Text = text;
    }
}
