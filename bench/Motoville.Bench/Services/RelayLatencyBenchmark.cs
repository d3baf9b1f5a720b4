using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using LiteNetLib;

namespace Motoville.Bench.Services;

/// <summary>
/// Round trip client → relay → host → relay → client on loopback in "dtls" mode, one small datagram each way.
/// Every round trip is timed; the cleanup prints p50 and p99 of one relay pass (half a round trip, which is two
/// hops through the relay, so an upper bound on what the relay adds). Target: p99 under 1 ms.
/// </summary>
public class RelayLatencyBenchmark
{
    private RelayLoopback _loop = null!;
    private readonly byte[] _ping = new byte[32];
    private readonly List<double> _samples = new(1 << 20);
    private int _answered;

    [GlobalSetup]
    public async Task Setup()
    {
        _loop = await RelayLoopback.StartAsync("dtls");
        _loop.Host.DataReceived += (from, data, channel, method) =>
        {
            _loop.Host.Send(from, data, channel, method);
            _loop.Host.Flush();
        };
        _loop.Client.DataReceived += (_, _, _, _) => Volatile.Write(ref _answered, 1);
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        await _loop.DisposeAsync();
        if (_samples.Count == 0) return;
        _samples.Sort();
        double At(double q) => _samples[Math.Min(_samples.Count - 1, (int)(q * _samples.Count))];
        Console.WriteLine($"// relay pass (half round trip), {_samples.Count} samples: p50 {At(0.50) * 1000:0.0} µs, p99 {At(0.99) * 1000:0.0} µs, max {_samples[^1] * 1000:0.0} µs");
    }

    [Benchmark]
    public bool RoundTrip()
    {
        Volatile.Write(ref _answered, 0);
        var start = Stopwatch.GetTimestamp();
        _loop.Client.Send(0, _ping, 0, DeliveryMethod.Unreliable);
        _loop.Client.Flush();
        var timeout = start + Stopwatch.Frequency / 10;
        while (Volatile.Read(ref _answered) == 0)
        {
            if (Stopwatch.GetTimestamp() > timeout) return false; // lost; not a sample
            Thread.SpinWait(20);
        }
        _samples.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds / 2);
        return true;
    }
}
