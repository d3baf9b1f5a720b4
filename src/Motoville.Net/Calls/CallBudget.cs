using System.Diagnostics;

namespace Motoville.Net.Calls;

/// <summary>Per-caller token buckets of one server call.</summary>
internal sealed class CallBudget(ServerCallLimit limit)
{
    private readonly Dictionary<ulong, (double Tokens, long Stamp)> callers = new();

    public ServerCallLimit Limit { get; } = limit;

    /// <summary>Takes one call from the caller's budget; false when it is spent.</summary>
    public bool TryTake(ulong caller) => TryTake(caller, Stopwatch.GetTimestamp());

    internal bool TryTake(ulong caller, long now)
    {
        double tokens = Limit.Burst;
        if (callers.TryGetValue(caller, out var held))
        {
            double seconds = (now - held.Stamp) / (double)Stopwatch.Frequency;
            tokens = Math.Min(Limit.Burst, held.Tokens + Math.Max(0.0, seconds) * Limit.PerSecond);
        }
        bool ok = tokens >= 1.0;
        if (ok) tokens -= 1.0;
        callers[caller] = (tokens, now);
        return ok;
    }

    public void Forget(ulong caller) => callers.Remove(caller);
}
