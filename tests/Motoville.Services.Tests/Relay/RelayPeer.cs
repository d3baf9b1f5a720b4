/*
 * Opens a relay socket and keeps the connects, disconnects and messages it reports, for a test to
 * check while it calls Poll.
 */
using System.Collections.Concurrent;
using LiteNetLib;
using Motoville.Services.Client.Relay;

namespace Motoville.Services.Tests.Relay;

/// <summary>A relay socket that records what it hears, for tests.</summary>
public sealed class RelayPeer : IDisposable
{
    public RelayPeer(RelayData data, TimeProvider clock)
    {
        Socket = new RelaySocket(data, clock: clock);
        // The handlers are attached before Start, so no early event is missed.
        Socket.ClientConnected += id => Connected.Add(id);
        Socket.ClientDisconnected += id => Disconnected.Add(id);
        // ToArray makes a copy that outlives the callback. The channel is not recorded.
        Socket.DataReceived += (id, bytes, channel, method) => Received.Enqueue((id, bytes.ToArray(), method));
        Socket.Start();
    }

    public RelaySocket Socket { get; }
    /// <summary>
    /// Ids are not taken out on a disconnect, so the count is of connects so far, not of present
    /// members.
    /// </summary>
    public ConcurrentBag<ushort> Connected { get; } = [];
    public ConcurrentBag<ushort> Disconnected { get; } = [];
    public ConcurrentQueue<(ushort From, byte[] Data, DeliveryMethod Method)> Received { get; } = new();

    public void Poll() => Socket.Poll();

    public void Dispose() => Socket.Dispose();
}
