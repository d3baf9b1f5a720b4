using System.Numerics;
using BenchmarkDotNet.Attributes;
using Motoville.Net;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Transport;

namespace Motoville.Bench.Net;

/// <summary>
/// The host's CPU time for one network tick with 16 clients, each riding its own bike: the 16 clients' changes and
/// poses arrive, are applied (with notifications) and relayed to the 15 others, and the host's own bike is sent.
/// Target: at most 0.5 ms per tick.
/// </summary>
[MemoryDiagnoser]
public class HostTickBenchmark
{
    private const int Clients = 16;
    private NetBench bench = null!;
    private BikeLikeRider hostRider = null!;
    private readonly List<NetworkObject> bikes = new();
    private readonly NetWriter writer = new(512);
    private int tick;

    [GlobalSetup]
    public void Setup()
    {
        bench = new NetBench(Clients, frameTime: 1f / 30f);
        hostRider = bench.SpawnBike(0, Vector3.Zero).GameObject.GetComponentInChildren<BikeLikeRider>()!;
        for (ulong c = 1; c <= Clients; c++) bikes.Add(bench.SpawnBike(c, new Vector3(c * 5f, 0, 0)));
        bench.Host.Step();
    }

    [Benchmark]
    public void OneTick()
    {
        tick++;
        for (int i = 0; i < bikes.Count; i++) QueueClientTraffic(i + 1, bikes[i].NetworkObjectId);
        using (bench.Context.Enter()) hostRider.Ride(tick);
        bench.Host.Step(); // one 1/30 s frame: exactly one tick
    }

    /// <summary>What one riding client sends in a tick: its bike's changed values and its pose.</summary>
    private void QueueClientTraffic(int peer, ulong objectId)
    {
        float t = tick * 0.033f + peer;
        writer.Clear();
        writer.WriteByte(WireVersion.Current);
        int start = MessageFraming.Begin(writer, MessageType.Variables);
        writer.WriteVarUInt(objectId);
        writer.WriteVarUInt(1); // the rider component
        // Every continuous value: 0-2, 5-8, 10-13.
        const ulong mask = 0b11_1101_1110_0111;
        writer.WriteVarUInt(mask);
        for (int bit = 0; bit < 14; bit++)
        {
            if ((mask & (1UL << bit)) == 0) continue;
            if (bit == 10) writer.WriteVector3(new Vector3(MathF.Sin(t), 0.1f, MathF.Cos(t)));
            else writer.WriteFloat(MathF.Sin(t + bit));
        }
        MessageFraming.End(writer, start);
        bench.Transport.QueueData(peer, writer.AsSpan().ToArray(), NetChannel.ReliableOrdered);

        // The pose as a whole stream entry (no base, no acknowledgement).
        writer.Clear();
        writer.WriteByte(WireVersion.Current);
        start = MessageFraming.Begin(writer, MessageType.Stream);
        writer.WriteUShort((ushort)tick);
        writer.WriteByte(0);
        writer.WriteByte(0);
        writer.WriteVarUInt(1);
        writer.WriteVarUInt(objectId);
        writer.WriteVarUInt(0);
        writer.WriteByte(0);
        writer.WriteUShort((ushort)tick);
        writer.WriteByte(0);
        var pose = QuantizedPose.From(new Vector3(peer * 5f + t, 0, t), Quaternion.CreateFromYawPitchRoll(t, 0, 0));
        foreach (long v in new long[] { pose.X, pose.Y, pose.Z }) writer.WriteVarUInt((ulong)((v << 1) ^ (v >> 63)));
        writer.WriteUInt(pose.Rotation);
        MessageFraming.End(writer, start);
        bench.Transport.QueueData(peer, writer.AsSpan().ToArray(), NetChannel.UnreliableSequenced);
    }

    [GlobalCleanup]
    public void Cleanup() => bench.Dispose();
}
