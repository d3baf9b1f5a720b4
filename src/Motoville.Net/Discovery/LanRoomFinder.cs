using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Motoville.Net.Discovery;

/// <summary>
/// Looks for rooms on the local network: sends a probe to the broadcast address and to each configured address,
/// then collects the answers to that probe as they arrive (polled from the game loop).
/// </summary>
public sealed class LanRoomFinder : IDisposable
{
    private readonly Socket socket;
    private readonly byte[] probe = new byte[LanDiscoveryPacket.ProbeSize];
    private readonly byte[] receive = new byte[LanDiscoveryPacket.MaxAnswerSize + 1];
    private readonly Dictionary<uint, LanRoomInfo> rooms = new();
    private readonly List<IPEndPoint> targets = new();
    private EndPoint from = new IPEndPoint(IPAddress.Any, 0);
    private uint nonce;

    public LanRoomFinder()
    {
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false, EnableBroadcast = true };
        socket.Bind(new IPEndPoint(IPAddress.Any, 0));
    }

    /// <summary>The rooms answered so far, one per room however many addresses it answered on.</summary>
    public IReadOnlyCollection<LanRoomInfo> Rooms => rooms.Values;

    /// <summary>The last send failure (no broadcast route, say); the other targets are still probed.</summary>
    public string? LastError { get; private set; }

    /// <summary>Forgets earlier answers and probes <paramref name="port"/> on the broadcast address and on each address given.</summary>
    public void Probe(int port, IEnumerable<IPAddress> addresses, bool broadcast = true)
    {
        rooms.Clear();
        targets.Clear();
        if (broadcast) targets.Add(new IPEndPoint(IPAddress.Broadcast, port));
        foreach (var address in addresses)
        {
            if (address.AddressFamily == AddressFamily.InterNetwork) targets.Add(new IPEndPoint(address, port));
        }
        nonce = BitConverter.ToUInt32(RandomNumberGenerator.GetBytes(4));
        LanDiscoveryPacket.WriteProbe(probe, nonce);
        Resend();
    }

    /// <summary>Sends the current probe again (datagrams get lost); answers to it keep counting.</summary>
    public void Resend()
    {
        foreach (var target in targets)
        {
            try
            {
                socket.SendTo(probe, SocketFlags.None, target);
            }
            catch (SocketException e)
            {
                LastError = $"{target}: {e.Message}";
            }
        }
    }

    /// <summary>Takes in every answer waiting on the socket.</summary>
    public void Poll()
    {
        // Poll, not Available: an empty datagram shows no bytes yet must be taken off the queue.
        while (socket.Poll(0, SelectMode.SelectRead))
        {
            int length;
            try
            {
                length = socket.ReceiveFrom(receive, ref from);
            }
            catch (SocketException)
            {
                continue;
            }
            if (from is not IPEndPoint sender) continue;
            if (!LanDiscoveryPacket.TryReadAnswer(receive.AsSpan(0, length), nonce, out var id, out var port, out var players, out var max,
                    out var name, out var version))
                continue;
            // A room heard on loopback and on the LAN is one room: the LAN address is the one to show others.
            if (rooms.TryGetValue(id, out var known) && !IPAddress.IsLoopback(known.Address.Address)) continue;
            var address = new IPEndPoint(sender.Address, port);
            rooms[id] = new LanRoomInfo(name, players, max, version, address);
        }
    }

    public void Dispose() => socket.Dispose();
}
