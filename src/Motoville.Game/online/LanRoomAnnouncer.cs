using System.Net;
using System.Net.Sockets;
using Motoville.Engine.Core;
using Motoville.Net;
using Motoville.Net.Discovery;

namespace Motoville.Game.online;

/// <summary>Answers the local network's discovery probes for the room this instance hosts, while it hosts it.</summary>
public sealed class LanRoomAnnouncer : Behaviour
{
    private LanRoomResponder? responder;
    private string name = string.Empty;
    private int maxPlayers;
    private ushort gamePort;

    /// <summary>Starts answering; false (logged) when the discovery port cannot be opened. The room still works by address.</summary>
    public bool Begin(string roomName, int max, ushort port)
    {
        name = roomName.Replace("\u200B", string.Empty, StringComparison.Ordinal);
        maxPlayers = max;
        gamePort = port;
        var lan = LanRooms.For(Context);
        try
        {
            responder = new LanRoomResponder(IPAddress.Parse(lan.BindAddress), lan.DiscoveryPort, Describe);
            lan.AnsweringPort = responder.LocalPort;
            Context.Log.Info($"LAN room \"{name}\" answers discovery on port {responder.LocalPort}.");
            return true;
        }
        catch (Exception e) when (e is SocketException or FormatException)
        {
            Context.Log.Warning("LAN discovery is off: " + e.Message);
            return false;
        }
    }

    private LanRoomSnapshot Describe()
    {
        int players = NetworkManager.Singleton?.ConnectedClientIds.Count ?? 1;
        return new LanRoomSnapshot(name, players, maxPlayers, Context.App.Version, gamePort);
    }

    protected override void OnFrame() => responder?.Poll();

    protected override void OnDestroyed()
    {
        responder?.Dispose();
        responder = null;
        LanRooms.For(Context).AnsweringPort = 0;
    }
}
