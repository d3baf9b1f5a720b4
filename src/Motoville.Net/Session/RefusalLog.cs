using Motoville.Engine.Logging;

namespace Motoville.Net.Session;

/// <summary>
/// Counts refusals instead of logging each one: the first of a kind from a peer is logged in full, then that peer's
/// refusals of that kind are only counted for a minute; once per summary interval each kind with uncounted lines
/// gets one summary line. A flood of bad packets costs a few lines a minute, whatever its size.
/// </summary>
public sealed class RefusalLog
{
    public const long DetailIntervalMs = 60_000;
    public const long SummaryIntervalMs = 10_000;
    private const int KindCount = (int)RefusalKind.WrongVersion + 1;

    private readonly GameLog log;
    private readonly Func<long> clockMs;
    private readonly Dictionary<(RefusalKind, ulong), long> lastDetail = new();
    private readonly long[] totals = new long[KindCount];
    private readonly long[] unlogged = new long[KindCount];
    private long summaryStart;

    public RefusalLog(GameLog log, Func<long>? clockMs = null)
    {
        this.log = log;
        this.clockMs = clockMs ?? (() => Environment.TickCount64);
        summaryStart = this.clockMs();
    }

    public long Total { get; private set; }

    public long TotalOf(RefusalKind kind) => totals[(int)kind];

    public void Refuse(RefusalKind kind, ulong peer, string detail)
    {
        Total++;
        totals[(int)kind]++;
        long now = clockMs();
        var key = (kind, peer);
        if (!lastDetail.TryGetValue(key, out long last) || now - last >= DetailIntervalMs)
        {
            lastDetail[key] = now;
            // Unreadable packets are noise; a refused write or call is a peer breaking the rules.
            log.Write(kind == RefusalKind.MalformedMessage ? LogLevel.Warning : LogLevel.Error,
                $"Network: {detail} (more of these from client {peer} are counted, not logged, for a minute)");
        }
        else
        {
            unlogged[(int)kind]++;
        }
        Flush();
    }

    /// <summary>Writes the summary lines once the interval has passed; call regularly.</summary>
    public void Flush(bool force = false)
    {
        long now = clockMs();
        if (!force && now - summaryStart < SummaryIntervalMs) return;
        double seconds = Math.Max(0.001, (now - summaryStart) / 1000.0);
        summaryStart = now;
        for (int i = 0; i < KindCount; i++)
        {
            if (unlogged[i] == 0) continue;
            log.Warning($"Network: {unlogged[i]} more {Describe((RefusalKind)i)} refused in the last {seconds:0} s ({totals[i]} in all).");
            unlogged[i] = 0;
        }
    }

    /// <summary>Forgets a peer that left, so its next refusal after a rejoin is logged again.</summary>
    public void Forget(ulong peer)
    {
        for (int i = 0; i < KindCount; i++) lastDetail.Remove(((RefusalKind)i, peer));
    }

    private static string Describe(RefusalKind kind) => kind switch
    {
        RefusalKind.MalformedMessage => "malformed messages",
        RefusalKind.InvalidValue => "invalid values",
        RefusalKind.NotOwnerWrite => "writes from peers that do not own the object",
        RefusalKind.NotOwnerCall => "server calls from peers that do not own the object",
        RefusalKind.CallOverLimit => "server calls over their limit",
        RefusalKind.PoseOverRate => "poses over their rate",
        RefusalKind.HandlerFault => "messages whose handling failed",
        RefusalKind.WrongVersion => "packets in another wire version",
        _ => "local writes or calls on objects this peer does not own",
    };
}
