using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Motoville.Services.Relay;

/// <summary>
/// The relay's sockets: one or more lanes on one UDP port, so receiving, opening, sealing and sending spread over
/// cores. Several lanes need the kernel to spread senders over sockets sharing a port (SO_REUSEPORT on Linux);
/// elsewhere the relay runs one lane.
/// </summary>
internal sealed class RelayLanes
{
    private readonly RelayLane[] _lanes;

    public RelayLanes(int count, RelayGuardLayer guard, TimeSpan idleTimeout, IRelayLaneEvents events)
    {
        _lanes = new RelayLane[count];
        for (var i = 0; i < count; i++) _lanes[i] = new RelayLane(i, guard, idleTimeout, sharePort: count > 1, events);
    }

    public int Count => _lanes.Length;
    public int LocalPort { get; private set; }
    public IReadOnlyList<RelayLane> All => _lanes;

    public int IndexOf(LiteNetManager net) => Array.FindIndex(_lanes, l => ReferenceEquals(l.Net, net));

    /// <summary>Lanes the platform can spread traffic over when the operator asks for "automatic" (0).</summary>
    public static int Resolve(int configured) =>
        !OperatingSystem.IsLinux() ? 1
        : configured > 0 ? configured
        : Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    /// <summary>Binds every lane to the port (0: a free one); false when the port is taken or a lane cannot bind.</summary>
    public bool Start(IPAddress address, int port)
    {
        var v6 = address.AddressFamily == AddressFamily.InterNetworkV6;
        var v4Address = v6 ? IPAddress.Loopback : address;
        var v6Address = v6 ? address : IPAddress.IPv6Loopback;
        if (_lanes.Length > 1)
        {
            // Sockets that share a port also share it with any later socket of this user that asks to: take the
            // port alone first, so one already in use fails here as it would for a single socket, and a free one
            // picked by the system is not one another sharing group already holds.
            var reserved = Reserve(v4Address, v6 ? v6Address : null, port);
            if (reserved is null) return false;
            port = reserved.Value;
        }
        foreach (var lane in _lanes)
        {
            if (lane.Start(v4Address, v6Address, v6, port))
            {
                port = lane.LocalPort;
                continue;
            }
            Stop(sendShutdown: false);
            return false;
        }
        LocalPort = port;
        return true;
    }

    private static int? Reserve(IPAddress v4, IPAddress? v6, int port)
    {
        using var first = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        using var second = v6 is null ? null : new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            first.Bind(new IPEndPoint(v4, port));
            var taken = ((IPEndPoint)first.LocalEndPoint!).Port;
            if (second is not null)
            {
                second.DualMode = false;
                second.Bind(new IPEndPoint(v6!, taken));
            }
            return taken;
        }
        catch (SocketException)
        {
            return null;
        }
    }

    public void DisconnectAll(byte[] reason)
    {
        foreach (var lane in _lanes)
        {
            if (lane.IsRunning) lane.Net.DisconnectAll(reason, 0, reason.Length);
        }
    }

    /// <summary>Closes every lane; each socket thread ends before this returns.</summary>
    public void Stop(bool sendShutdown)
    {
        foreach (var lane in _lanes) lane.Net.Stop(sendShutdown);
    }
}
