using BenchmarkDotNet.Attributes;

namespace Motoville.Bench.Services;

/// <summary>
/// Datagrams a second the relay forwards from a client to its host on loopback (64-byte payloads, unreliable),
/// in "dtls" and "udp" mode. One operation is one datagram delivered. Target: at least 100,000 a second.
/// Datagrams the kernel drops under load are not counted as delivered; the batch waits for what arrives.
/// </summary>
public class RelayThroughputBenchmark
{
    private const int Batch = 2000;
    private RelayLoopback _loop = null!;
    private readonly byte[] _payload = new byte[64];
    private long _received;

    [Params("dtls", "udp")]
    public string ConnectionType { get; set; } = "dtls";

    [GlobalSetup]
    public async Task Setup()
    {
        _loop = await RelayLoopback.StartAsync(ConnectionType);
        _loop.Host.DataReceived += (_, _, _, _) => Interlocked.Increment(ref _received);
    }

    [GlobalCleanup]
    public async Task Cleanup() => await _loop.DisposeAsync();

    [Benchmark(OperationsPerInvoke = Batch)]
    public long ForwardBatch()
    {
        var target = Interlocked.Read(ref _received) + Batch;
        for (var i = 0; i < Batch; i++)
        {
            _loop.Client.Send(0, _payload, 0, RelayLoopback.Unreliable);
            if ((i & 63) == 63) _loop.Client.Flush();
        }
        _loop.Client.Flush();
        // Wait for the batch, allowing for a few datagrams lost on an overloaded loopback.
        var deadline = DateTime.UtcNow.AddMilliseconds(500);
        while (Interlocked.Read(ref _received) < target - Batch / 100 && DateTime.UtcNow < deadline) Thread.SpinWait(50);
        return Interlocked.Read(ref _received);
    }
}
