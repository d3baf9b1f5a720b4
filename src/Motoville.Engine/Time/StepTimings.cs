using System.Diagnostics;

namespace Motoville.Engine.Time;

/// <summary>
/// Durations of the most recent physics steps (callbacks and world), kept in a fixed ring so recording them never
/// allocates; read as percentiles for the run report and by the catch-up rule.
/// </summary>
public sealed class StepTimings
{
    private readonly float[] ring;
    private int count;
    private int next;
    private long started;

    public StepTimings(int capacity = 8192)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ring = new float[capacity];
    }

    public int Count => count;

    /// <summary>The last recorded step in milliseconds; 0 before any.</summary>
    public float Last { get; private set; }

    /// <summary>A running mean of the recent steps (milliseconds), smooth enough to budget the next frame by.</summary>
    public float Recent { get; private set; }

    internal void Begin() => started = Stopwatch.GetTimestamp();

    internal void End() => Record((float)Stopwatch.GetElapsedTime(started).TotalMilliseconds);

    public void Record(float milliseconds)
    {
        Last = milliseconds;
        Recent = count == 0 ? milliseconds : Recent + (milliseconds - Recent) * 0.2f;
        ring[next] = milliseconds;
        next = (next + 1) % ring.Length;
        if (count < ring.Length) count++;
    }

    /// <summary>Percentile (0–100) of the recorded steps, in milliseconds; 0 with none.</summary>
    public double Percentile(double p)
    {
        if (count == 0) return 0;
        var sorted = new float[count];
        Array.Copy(ring, sorted, count);
        Array.Sort(sorted);
        int idx = (int)Math.Ceiling(p / 100.0 * count) - 1;
        return sorted[Math.Clamp(idx, 0, count - 1)];
    }
}
