using System.Net;
using Motoville.Engine.Core;

namespace Motoville.Game.online;

/// <summary>
/// Where rooms on the local network are announced and looked for. A LAN host answers probes on
/// <see cref="DiscoveryPort"/>; the room list probes that port on the broadcast address and on every address of
/// <see cref="ProbeAddresses"/> (loopback by default, so this machine's other windows are found even where
/// broadcast is not delivered). Tests use a free discovery port and no broadcast.
/// </summary>
public sealed class LanRooms : EngineSystem
{
    public const int DefaultDiscoveryPort = 47777;

    /// <summary>The discovery port a LAN host listens on (0: a free one) and the room list probes.</summary>
    public int DiscoveryPort { get; set; } = DefaultDiscoveryPort;

    public bool Broadcast { get; set; } = true;

    public List<IPAddress> ProbeAddresses { get; } = [IPAddress.Loopback];

    /// <summary>The address a LAN host's game and discovery sockets are bound to: every interface.</summary>
    public string BindAddress { get; set; } = "0.0.0.0";

    /// <summary>How long the room list collects answers after a probe.</summary>
    public TimeSpan SearchTime { get; set; } = TimeSpan.FromSeconds(1.2);

    /// <summary>How long a join by address waits for the room to answer.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(8);

    /// <summary>The discovery port the running LAN host answers on (its own pick when <see cref="DiscoveryPort"/> is 0).</summary>
    public int AnsweringPort { get; internal set; }

    public static LanRooms For(EngineContext ctx) => ctx.GetOrAddSystem(() => new LanRooms());
}
