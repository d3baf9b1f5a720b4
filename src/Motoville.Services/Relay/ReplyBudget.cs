using System.Collections.Concurrent;
using System.Net;

namespace Motoville.Services.Relay;

/// <summary>
/// How much the relay may answer a source that is not bound: at most one reply per second, and never more bytes than
/// that source sent since its last reply. Source addresses of UDP are easily forged, so a refusal must never be a way
/// to aim more traffic at somebody else.
/// </summary>
public sealed class ReplyBudget
{
    public const int MaxSources = 65_536;
    private static readonly TimeSpan MinGap = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Forget = TimeSpan.FromSeconds(10);

    private sealed class Entry
    {
        public long Received;
        public long LastReplyTicks;
        public long LastSeenTicks;
    }

    private readonly ConcurrentDictionary<IPEndPoint, Entry> _sources = new();
    private readonly TimeProvider _clock;

    public ReplyBudget(TimeProvider clock) => _clock = clock;

    public int Tracked => _sources.Count;

    /// <summary>Counts bytes received from an unbound source.</summary>
    public void Received(IPEndPoint source, int bytes)
    {
        var now = _clock.GetUtcNow().UtcTicks;
        if (!_sources.TryGetValue(source, out var entry))
        {
            // A flood of forged sources cannot grow the table without bound; those beyond it simply get no answer.
            if (_sources.Count >= MaxSources) return;
            entry = _sources.GetOrAdd(new IPEndPoint(source.Address, source.Port), _ => new Entry { LastReplyTicks = long.MinValue / 2 });
        }
        lock (entry)
        {
            entry.Received += bytes;
            entry.LastSeenTicks = now;
        }
    }

    /// <summary>True (and the budget spent) when a reply of <paramref name="bytes"/> may go to the source now.</summary>
    public bool TrySpend(IPEndPoint source, int bytes)
    {
        if (!_sources.TryGetValue(source, out var entry)) return false;
        var now = _clock.GetUtcNow().UtcTicks;
        lock (entry)
        {
            if (now - entry.LastReplyTicks < MinGap.Ticks || bytes > entry.Received) return false;
            entry.LastReplyTicks = now;
            entry.Received = 0;
            return true;
        }
    }

    /// <summary>Forgets sources not heard from for a while.</summary>
    public void Prune()
    {
        var cutoff = _clock.GetUtcNow().UtcTicks - Forget.Ticks;
        foreach (var (source, entry) in _sources)
        {
            if (Volatile.Read(ref entry.LastSeenTicks) < cutoff) _sources.TryRemove(source, out _);
        }
    }
}
