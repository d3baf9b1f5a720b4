/*
 * Each ping carries its send time as a Stopwatch tick count, and the echo brings it back, so the
 * round trip is taken from this process's clock alone and needs no lookup of pings in flight.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using LiteNetLib;
using Motoville.Services.Client.Relay;

namespace Motoville.Bench.Services.Load;

/// <summary>A relayed client that sends timestamped datagrams to its host and times the echoes.</summary>
internal sealed class RelayPinger
{
    private readonly byte[] _payload = new byte[32];
    private readonly object _gate = new();
    private long _echoes;

    public RelayPinger(RelaySocket socket)
    {
        Socket = socket;
        socket.DataReceived += OnEcho;
    }

    public RelaySocket Socket { get; }
    public LatencyRecorder HalfRoundTrips { get; } = new();
    public long Echoes => Interlocked.Read(ref _echoes);
    public bool Measuring { get; set; }

    /// <summary>Called from the pacing thread only.</summary>
    public void Ping()
    {
        // One buffer serves every ping, and a new timestamp overwrites its first 8 bytes.
        BinaryPrimitives.WriteInt64LittleEndian(_payload, Stopwatch.GetTimestamp());
        Socket.Send(0, _payload, 0, DeliveryMethod.Unreliable);
    }

    private void OnEcho(ushort from, ReadOnlySpan<byte> data, byte channel, DeliveryMethod method)
    {
        if (data.Length < 8) return;
        var ticks = Stopwatch.GetTimestamp() - BinaryPrimitives.ReadInt64LittleEndian(data);
        Interlocked.Increment(ref _echoes);
        if (!Measuring) return;
        // At 10,000,000 ticks a second, an echo 8,000 ticks after its ping took 0.8 ms and is
        // recorded as 0.4.
        lock (_gate) HalfRoundTrips.Add(ticks * 1000.0 / Stopwatch.Frequency / 2);
    }
}
