/*
 * Hosts and joins rooms directly over UDP, with no sign-in, lobby or relay call. OnStart picks
 * CreateLanRoom or JoinByAddress; both get the network manager and transport from
 * TryDirectTransport, set the address before starting, and call Subscribe only once the start has
 * succeeded. Neither sets lobby, which Leave and DestroySequence check before making lobby calls.
 * A join is then watched by ConnectDeadline, which shares directConnected and left with the
 * client-stopped handler, so that a silent address and a lost host give different messages.
 * Failures store their text in the Error setting and return to the menu.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Net;
using Motoville.Net.Discovery;
using Motoville.Net.Transport;

namespace Motoville.Game.online;

/// <summary>Rooms on the local network: hosted straight on a free UDP port, found by discovery, joined by address.</summary>
public sealed partial class RoomConnection
{
    /// <summary>
    /// Set by the connected event or by ConnectDeadline and not cleared again, so a later stop
    /// counts as a lost room, not as one that never answered.
    /// </summary>
    private bool directConnected;

    /// <summary>"address:port" others on the local network type to join the LAN room this instance hosts.</summary>
    public string? DirectAddress { get; private set; }

    /// <summary>Hosts a room on every interface on a free port, answering discovery probes, without the online services.</summary>
    public void CreateLanRoom()
    {
        var lan = LanRooms.For(Context);
        if (!TryDirectTransport(out var manager, out var udp)) return;
        // A maximum of 8 gives 7 connections; a maximum of 1 still gives 1, because of the lower
        // bound.
        int maxPlayers = Context.Settings.GetInt(SettingsKeys.LobbyMaxPlayers, SettingsKeys.LobbyMaxPlayersDefault);
        // The host's own rider is one of the players.
        udp.MaxConnections = Math.Max(1, maxPlayers - 1);
        udp.SetConnectionData(lan.BindAddress, 0);
        manager.Transport = udp;
        if (!manager.StartHost())
        {
            FailWith(TextKeys.LanHostFailed, lan.BindAddress);
            return;
        }
        // DestroySequence reads this to know the room is its own even when the network manager has
        // gone first.
        hosting = true;
        // Port 0 was requested, so the real number is known only after StartHost; the shown
        // address and the announcer both need it.
        var port = (ushort)udp.LocalPort;
        DirectAddress = LocalNetwork.PreferredIPv4() + ":" + port.ToString(CultureInfo.InvariantCulture);
        var name = Context.Settings.GetString(SettingsKeys.LobbyName, SettingsKeys.LobbyNameDefault);
        var announcer = GameObject.GetComponent<LanRoomAnnouncer>() ?? GameObject.AddComponent<LanRoomAnnouncer>();
        announcer.Begin(name, maxPlayers, port);
        Context.Log.Info("LAN room hosted on " + DirectAddress);
        Subscribe(manager, client: false);
        StartRoutine(nameof(Checker));
    }

    /// <summary>Joins a room straight at a typed "host:port" (no services); a room that never answers ends with a clear message.</summary>
    public async Task JoinByAddress(string typed)
    {
        loadingScreen.Alive()?.SetActive(true);
        if (!LanAddress.TryParse(typed, out var host, out var port))
        {
            FailWith(TextKeys.LanAddressInvalid, typed);
            return;
        }
        var shown = host + ":" + port.ToString(CultureInfo.InvariantCulture);
        Context.Log.Info("joining by address: " + shown);
        // A literal address skips the DNS lookup and its wait.
        if (!IPAddress.TryParse(host, out var ip))
        {
            ip = await Resolve(host);
            // The ride may have closed during the lookup, so nothing may be started or reported
            // after it.
            if (IsDestroyed) return;
            if (ip is null)
            {
                FailWith(TextKeys.LanHostUnknown, host);
                return;
            }
        }
        if (!TryDirectTransport(out var manager, out var udp)) return;
        udp.SetConnectionData(ip.ToString(), port);
        manager.Transport = udp;
        if (!manager.StartClient())
        {
            FailWith(TextKeys.LanNoAnswer, shown);
            return;
        }
        JoinCode = null;
        DirectAddress = shown;
        Subscribe(manager, client: true);
        manager.OnClientConnected += _ => directConnected = true;
        // Never connected: the room was not there, which says more than "the host left".
        manager.OnClientStopped += _ => { if (!directConnected && !left) Context.Settings.SetString(SettingsKeys.Error, Format(TextKeys.LanNoAnswer, shown)); };
        StartRoutine(ConnectDeadline(manager, shown), nameof(ConnectDeadline));
    }

    private IEnumerator ConnectDeadline(NetworkManager manager, string shown)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var timeout = LanRooms.For(Context).ConnectTimeout;
        var tick = new WaitRealSeconds(0.05f);
        // The flag also ends the wait when a connection came and dropped between two ticks, which
        // IsConnectedClient alone would miss.
        while (!manager.IsConnectedClient && !directConnected)
        {
            if (manager.IsDestroyed) yield break;
            if (watch.Elapsed >= timeout)
            {
                // Must precede destroying the manager: the stop and disconnect handlers skip their
                // own messages once left is true, so the text stored here survives.
                left = true;
                Context.Log.Error("No room answered at " + shown);
                Context.Settings.SetString(SettingsKeys.Error, Format(TextKeys.LanNoAnswer, shown));
                GameObject.Destroy(manager.GameObject);
                ReturnToMenu();
                yield break;
            }
            yield return tick;
        }
        directConnected = true;
        Context.Log.Info("Joined by address: " + shown);
    }

    /// <summary>
    /// Gives the first IPv4 address, or null when the lookup fails, finds none or takes over five
    /// seconds.
    /// </summary>
    private async Task<IPAddress?> Resolve(string host)
    {
        try
        {
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            var all = await Dns.GetHostAddressesAsync(host, AddressFamily.InterNetwork, cancel.Token);
            return all.Length > 0 ? all[0] : null;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ArgumentException)
        {
            Context.Log.Warning($"Address {host} not found: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// On false the error is already stored and the menu requested, so callers just return and must
    /// not use the out values, which may be null.
    /// </summary>
    private bool TryDirectTransport(out NetworkManager manager, out UdpTransport udp)
    {
        var holder = Context.Objects.FindWithTag(MultiplayerObjTag);
        udp = holder?.GetComponent<UdpTransport>()!;
        manager = (holder?.GetComponent<NetworkManager>() ?? NetworkManager.Singleton)!;
        if (udp is not null && manager is not null) return true;
        FailWith(TextKeys.LanHostFailed, $"no object tagged \"{MultiplayerObjTag}\" with a network manager and a UDP transport");
        return false;
    }

    /// <summary>
    /// The text under key is a format pattern: value replaces its {0}, and braces inside value are
    /// left as they are.
    /// </summary>
    private string Format(string key, string value) =>
        string.Format(CultureInfo.InvariantCulture, Texts.Get(Context, key), value);

    private void FailWith(string key, string value)
    {
        var text = Format(key, value);
        Context.Log.Error(text);
        Context.Settings.SetString(SettingsKeys.Error, text);
        ReturnToMenu();
    }
}
