namespace Motoville.Services.Tests.Support;

/// <summary>A clock that only moves when told to, so expiry tests need no waiting.</summary>
public sealed class ManualClock : TimeProvider
{
    private long _ticks = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero).UtcTicks;

    /// <summary>When set, every reading moves the clock on by one tick, so no two events share a time.</summary>
    public bool TickOnRead { get; set; }

    public override DateTimeOffset GetUtcNow() =>
        new(TickOnRead ? Interlocked.Increment(ref _ticks) : Interlocked.Read(ref _ticks), TimeSpan.Zero);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
