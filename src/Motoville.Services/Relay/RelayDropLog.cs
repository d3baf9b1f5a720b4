using Microsoft.Extensions.Logging;

namespace Motoville.Services.Relay;

/// <summary>
/// Counts refusals and drops between summaries and writes one line per kind per interval, so a flood costs a few
/// log lines instead of one per packet.
/// </summary>
public sealed class RelayDropLog
{
    private readonly long[] _sinceLast = new long[RelayDrops.Count];
    private readonly string?[] _lastDetail = new string?[RelayDrops.Count];
    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly TimeSpan _interval;
    private DateTimeOffset _lastFlush;

    public RelayDropLog(ILogger log, TimeProvider clock, TimeSpan interval)
    {
        _log = log;
        _clock = clock;
        _interval = interval;
        _lastFlush = clock.GetUtcNow();
    }

    /// <param name="detail">Kept for the summary line: the last one seen of this kind (an endpoint, an allocation).</param>
    public void Count(RelayDrop kind, string? detail = null)
    {
        Interlocked.Increment(ref _sinceLast[(int)kind]);
        if (detail is not null) Volatile.Write(ref _lastDetail[(int)kind], detail);
    }

    /// <summary>Writes the summary when the interval has passed (or at once when <paramref name="force"/>).</summary>
    public void Flush(bool force = false)
    {
        var now = _clock.GetUtcNow();
        if (!force && now - _lastFlush < _interval) return;
        var seconds = Math.Max(0.001, (now - _lastFlush).TotalSeconds);
        _lastFlush = now;
        for (var i = 0; i < _sinceLast.Length; i++)
        {
            var count = Interlocked.Exchange(ref _sinceLast[i], 0);
            if (count == 0) continue;
            var kind = (RelayDrop)i;
            var detail = Interlocked.Exchange(ref _lastDetail[i], null);
            var what = RelayDrops.IsBindRefusal(kind) ? "bind(s) refused" : "datagram(s) dropped";
            _log.LogWarning("Relay: {Count} {What} in {Seconds:0} s: {Kind} (last: {Detail})",
                count, what, seconds, RelayDrops.Name(kind), detail ?? "-");
        }
    }
}
