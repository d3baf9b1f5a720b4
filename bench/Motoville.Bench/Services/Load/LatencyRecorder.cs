/*
 * Collects latencies in an array that doubles when full, and merges several recorders into median,
 * 99th percentile and maximum once their workers have stopped.
 */
namespace Motoville.Bench.Services.Load;

/// <summary>Latency samples of one worker, merged into percentiles at the end (no locks while recording).</summary>
internal sealed class LatencyRecorder
{
    private double[] _samples = new double[1 << 16];

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        if (Count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[Count++] = milliseconds;
    }

    public static (double P50, double P99, double Max) Percentiles(IEnumerable<LatencyRecorder> recorders)
    {
        var all = recorders.SelectMany(r => r._samples.Take(r.Count)).ToArray();
        if (all.Length == 0) return (double.NaN, double.NaN, double.NaN);
        Array.Sort(all);
        // Picks an existing sample without interpolation: of 150 sorted samples, 0.99 gives index
        // 148, the second largest.
        double At(double q) => all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return (At(0.50), At(0.99), all[^1]);
    }
}
