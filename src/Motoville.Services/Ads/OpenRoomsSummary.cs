using Motoville.Services.Storage;

namespace Motoville.Services.Ads;

/// <summary>
/// How many public rooms are open and how many ride in them, for the rooms ad. Counting reads every lobby, so the
/// count is kept for a few seconds and shared by every ad request meanwhile.
/// </summary>
public sealed class OpenRoomsSummary : IDisposable
{
    public static readonly TimeSpan KeptFor = TimeSpan.FromSeconds(5);

    private sealed record Count(int Open, int Riders, DateTimeOffset At);

    private readonly IServiceStore store;
    private readonly TimeProvider clock;
    private readonly SemaphoreSlim counting = new(1, 1);
    private volatile Count? last;

    public OpenRoomsSummary(IServiceStore store, TimeProvider clock)
    {
        this.store = store;
        this.clock = clock;
    }

    public async Task<(int Open, int Riders)> GetAsync(CancellationToken ct)
    {
        if (Fresh() is { } kept) return (kept.Open, kept.Riders);
        await counting.WaitAsync(ct);
        try
        {
            // Another request may have counted while this one waited.
            if (Fresh() is { } counted) return (counted.Open, counted.Riders);
            int open = 0, riders = 0;
            foreach (var l in await store.ListLobbiesAsync(ct))
            {
                if (l.IsPrivate) continue;
                open++;
                riders += l.Players.Count;
            }
            last = new Count(open, riders, clock.GetUtcNow());
            return (open, riders);
        }
        finally
        {
            counting.Release();
        }
    }

    private Count? Fresh() => last is { } c && clock.GetUtcNow() - c.At < KeptFor ? c : null;

    public void Dispose() => counting.Dispose();
}
