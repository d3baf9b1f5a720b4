using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Motoville.Bench.Net;

/// <summary>
/// Bytes per second that one moving bike costs each peer it is sent to, at 30 ticks a second: its pose plus every
/// replicated bike value changing every frame (60 frames a second). Target: at most 3 KB/s. The figure is printed at
/// the end of the run ("bytes per second per bike"), transport headers included, IP and UDP headers not. The scripted
/// peer sends no acknowledgements back, so every stream entry goes whole: this is the cost before deltas start.
/// <see cref="RelayedRideBandwidthBenchmark"/> measures a real relayed room.
/// </summary>
[MemoryDiagnoser]
public class BikeBandwidthBenchmark
{
    private NetBench bench = null!;
    private BikeLikeRider rider = null!;
    private Motoville.Engine.Core.Transform pose = null!;
    private int frame;
    private long startBytes;
    private double startSeconds;

    [GlobalSetup]
    public void Setup()
    {
        bench = new NetBench(remoteClients: 1, frameTime: 1f / 60f);
        var bike = bench.SpawnBike(owner: 0, Vector3.Zero);
        rider = bike.GameObject.GetComponentInChildren<BikeLikeRider>()!;
        pose = bike.Transform;
        bench.Host.Step();
        startBytes = bench.Transport.WireBytesSent;
        startSeconds = bench.Host.Elapsed;
    }

    /// <summary>One simulated second of riding.</summary>
    [Benchmark]
    public void OneSecondOfRiding()
    {
        using var _ = bench.Context.Enter();
        for (int i = 0; i < 60; i++)
        {
            frame++;
            rider.Ride(frame);
            pose.SetPositionAndRotation(new Vector3(frame % 50_000 * 0.2f, 0, MathF.Sin(frame * 0.01f) * 30f), Quaternion.CreateFromYawPitchRoll(frame * 0.01f, 0.05f, 0.1f));
            bench.Host.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        double seconds = bench.Host.Elapsed - startSeconds;
        double perSecond = (bench.Transport.WireBytesSent - startBytes) / Math.Max(seconds, 1e-9);
        Console.WriteLine($"// bytes per second per bike: {perSecond:F0} (target at most 3072)");
        bench.Dispose();
    }
}
