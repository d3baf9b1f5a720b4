using System.Net;
using System.Net.Sockets;

namespace Motoville.Net.Discovery;

/// <summary>
/// Answers discovery probes for a room hosted on the local network. Polled from the game loop; answers only
/// well-formed probes, never with more bytes than the probe carried, and at most a few times a second per sender
/// (and a bounded number a second overall), so it can be neither flooded into work nor used to flood others.
/// </summary>
public sealed class LanRoomResponder : IDisposable
{
    public const int AnswersPerSenderPerSecond = 4;
    public const int AnswersPerSecond = 64;
    private const int MaxTrackedSenders = 256;

    private readonly Socket socket;
    private readonly Func<LanRoomSnapshot> describe;
    private readonly byte[] receive = new byte[LanDiscoveryPacket.ProbeSize + 1];
    private readonly byte[] answer = new byte[LanDiscoveryPacket.MaxAnswerSize];
    private readonly Dictionary<IPAddress, (long window, int count)> senders = new();
    private long window = -1;
    private int answeredInWindow;
    private readonly uint roomId = BitConverter.ToUInt32(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
    private EndPoint from = new IPEndPoint(IPAddress.Any, 0);

    /// <param name="port">The discovery port to listen on (0: a free one, for tests).</param>
    /// <param name="describe">The room as it is now (name, players, the game socket's port).</param>
    public LanRoomResponder(IPAddress bind, int port, Func<LanRoomSnapshot> describe)
    {
        this.describe = describe;
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        try
        {
            // Several rooms on one machine share the discovery port; each hears broadcast probes.
            socket.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            socket.Bind(new IPEndPoint(bind, port));
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    public int LocalPort => ((IPEndPoint)socket.LocalEndPoint!).Port;

    /// <summary>Probes refused as malformed since start.</summary>
    public int Refused { get; private set; }

    /// <summary>Probes not answered because a limit was reached.</summary>
    public int Throttled { get; private set; }

    public int Answered { get; private set; }

    /// <summary>Handles every probe waiting on the socket.</summary>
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
                // A reset from an earlier answer's unreachable sender, or a datagram larger than any probe.
                Refused++;
                continue;
            }
            if (from is not IPEndPoint sender) continue;
            if (!LanDiscoveryPacket.TryReadProbe(receive.AsSpan(0, length), out uint nonce))
            {
                Refused++;
                continue;
            }
            if (!Allow(sender.Address))
            {
                Throttled++;
                continue;
            }
            var room = describe();
            int size = LanDiscoveryPacket.WriteAnswer(answer, nonce, roomId, room.GamePort, room.Players, room.MaxPlayers, room.Name, room.Version);
            try
            {
                socket.SendTo(answer.AsSpan(0, size), SocketFlags.None, sender);
                Answered++;
            }
            catch (SocketException)
            {
                // The sender's network went away: nothing to answer to.
            }
        }
    }

    private bool Allow(IPAddress sender)
    {
        long now = Environment.TickCount64 / 1000;
        if (now != window)
        {
            window = now;
            answeredInWindow = 0;
            if (senders.Count > MaxTrackedSenders) senders.Clear();
        }
        if (answeredInWindow >= AnswersPerSecond) return false;
        senders.TryGetValue(sender, out var seen);
        if (seen.window != now) seen = (now, 0);
        if (seen.count >= AnswersPerSenderPerSecond) return false;
        senders[sender] = (now, seen.count + 1);
        answeredInWindow++;
        return true;
    }

    public void Dispose() => socket.Dispose();
}
