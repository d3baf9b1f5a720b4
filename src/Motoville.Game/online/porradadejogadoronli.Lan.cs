using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Net.Discovery;

namespace Motoville.Game.online;

/// <summary>The room list's local network side: rooms found by discovery, joining by a typed address, hosting a LAN room.</summary>
public sealed partial class porradadejogadoronli
{
    /// <summary>True while the list shows the local network's rooms by the player's choice.</summary>
    public bool showLan;

    /// <summary>The list's heading; names which rooms it shows.</summary>
    public LocalizedText? listTitle;

    /// <summary>One line under the list: searching, how many rooms answered, or that the services are out of reach.</summary>
    public TextLabel? status;

    /// <summary>The LAN toggle's label: names the list it switches to.</summary>
    public LocalizedText? lanToggleLabel;

    /// <summary>Shown when a typed address cannot be one.</summary>
    public GameObject? addressWarning;

    private LanRoomFinder? finder;
    private int search;
    private readonly HashSet<System.Net.IPEndPoint> listed = new();

    /// <summary>True while the rows are the local network's rooms (chosen, or because the services are out of reach).</summary>
    public bool ShowsLan { get; private set; }

    /// <summary>The LAN toggle: switches between the online rooms and the local network's, and reloads.</summary>
    public void ToggleLan()
    {
        // From a LAN list shown because the services were out of reach, the toggle tries them again.
        showLan = !ShowsLan;
        _ = Refresh();
    }

    /// <summary>The LAN room button: checks the form as hosting does, then hosts on the local network.</summary>
    public void HostLan()
    {
        if (!StoreHostChoice()) return;
        Context.Settings.SetInt(SettingsKeys.LanRoom, 1);
        Context.App.LoadScene(RideScene);
    }

    /// <summary>The address field's Connect: a well-formed "host:port" rides as client of the room there.</summary>
    public bool JoinAddress(string typed)
    {
        if (!LanAddress.TryParse(typed.Replace("\u200B", string.Empty, StringComparison.Ordinal), out var host, out var port))
        {
            addressWarning.Alive()?.SetActive(true);
            return false;
        }
        var address = host + ":" + port.ToString(CultureInfo.InvariantCulture);
        Context.Log.Info("Address: " + address);
        Context.Settings.SetInt(SettingsKeys.Mode, SettingsKeys.ModeJoin);
        Context.Settings.SetString(SettingsKeys.ID, string.Empty);
        Context.Settings.SetString(SettingsKeys.JoinAddress, address);
        Context.App.LoadScene(RideScene);
        return true;
    }

    /// <summary>A LAN row's join button.</summary>
    public void JoinLan(LanRoomInfo room) => JoinAddress(LanAddress.Format(room.Address));

    private async Task<bool> ServicesUnreachable()
    {
        // The menu's sign-in may still be trying; it ends (with or without an identity) on its own.
        if (Rooms.StartUp is { IsCompleted: false } startUp) await startUp;
        return !Rooms.IsSignedIn;
    }

    private void ShowOnlineList()
    {
        ShowsLan = false;
        search++;
        listed.Clear();
        SetTitles();
        if (status.Alive() is { } line) line.Text = string.Empty;
    }

    private void SearchLan(bool servicesDown)
    {
        ShowsLan = true;
        int mine = ++search;
        ClearRows();
        listed.Clear();
        lobbies.Clear();
        SetTitles();
        var lan = LanRooms.For(Context);
        try
        {
            finder ??= new LanRoomFinder();
            finder.Probe(lan.DiscoveryPort, lan.ProbeAddresses, lan.Broadcast);
        }
        catch (SocketException e)
        {
            Context.Log.Error("LAN rooms: " + e.Message);
            SetStatus(servicesDown, Texts.Get(Context, TextKeys.RoomsLanNone));
            return;
        }
        if (finder.LastError is { } error) Context.Log.Info("LAN probe: " + error);
        SetStatus(servicesDown, Texts.Get(Context, TextKeys.RoomsLanSearching));
        StartRoutine(CollectLan(mine, servicesDown, lan.SearchTime), nameof(CollectLan));
    }

    private IEnumerator CollectLan(int mine, bool servicesDown, TimeSpan searchTime)
    {
        var watch = Stopwatch.StartNew();
        bool resent = false;
        var frame = new WaitRealSeconds(0.02f);
        while (mine == search && finder is not null)
        {
            finder.Poll();
            foreach (var room in finder.Rooms)
            {
                // As online, a full room is not offered.
                if (room.Players >= room.MaxPlayers || !listed.Add(room.Address)) continue;
                AddLanRow(room);
            }
            if (!resent && watch.Elapsed >= searchTime / 3)
            {
                // One lost datagram must not hide a room.
                finder.Resend();
                resent = true;
            }
            if (watch.Elapsed >= searchTime) break;
            yield return frame;
        }
        if (mine != search) yield break;
        Context.Log.Info("LAN rooms found: " + listed.Count.ToString(CultureInfo.InvariantCulture));
        SetStatus(servicesDown, listed.Count == 0
            ? Texts.Get(Context, TextKeys.RoomsLanNone)
            : string.Format(CultureInfo.InvariantCulture, Texts.Get(Context, TextKeys.RoomsLanFound), listed.Count));
    }

    private void AddLanRow(LanRoomInfo room)
    {
        if (ServerPanelTemplate is null || ContentParent.Alive() is not { } parent) return;
        var row = Context.Instantiate(ServerPanelTemplate);
        row.Transform.SetParent(parent.Transform, false);
        var panel = row.GetComponent<ServerPanelManager>() ?? row.GetComponentInChildren<ServerPanelManager>(true);
        if (panel is not null) panel.lanRoom = room;
    }

    private void ClearRows()
    {
        if (ContentParent.Alive() is not { } parent) return;
        for (int i = 0; i < parent.Transform.ChildCount; i++) GameObject.Destroy(parent.Transform.GetChild(i).GameObject);
    }

    private void SetTitles()
    {
        if (listTitle.Alive() is { } title)
        {
            title.key = ShowsLan ? TextKeys.RoomsListLan : TextKeys.RoomsList;
            title.Refresh();
        }
        if (lanToggleLabel.Alive() is { } toggle)
        {
            toggle.key = ShowsLan ? TextKeys.RoomsShowOnline : TextKeys.RoomsShowLan;
            toggle.Refresh();
        }
    }

    private void SetStatus(bool servicesDown, string text)
    {
        if (status.Alive() is not { } line) return;
        line.Text = servicesDown ? Texts.Get(Context, TextKeys.RoomsServicesDown) + " " + text : text;
    }

    protected override void OnDestroyed()
    {
        search++;
        finder?.Dispose();
        finder = null;
    }
}
