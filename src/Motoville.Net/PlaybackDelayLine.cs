namespace Motoville.Net;

/// <summary>
/// The received values of a variable, each with the owner tick of the pose it travelled with, so a remote copy shows
/// the value that goes with the pose it shows.
/// </summary>
internal sealed class PlaybackDelayLine<T> : IPlaybackStamped
{
    private const int InitialCapacity = 16;

    // Half a second of a value that changes every tick at 240 Hz; beyond that the oldest goes on show early.
    private const int MaxCapacity = 128;

    private long[] ticks = new long[InitialCapacity];
    private T[] values = new T[InitialCapacity];
    private int start;
    private int count;
    private int unstamped;
    private T shown;

    public PlaybackDelayLine(T initial) => shown = initial;

    public int Count => count;

    /// <summary>
    /// A value that arrived while the newest pose held was <paramref name="newestTick"/>. Its pose may still come in
    /// the same update (the two travel on different channels), so the stamp is provisional until <see cref="StampArrivals"/>.
    /// </summary>
    public void Push(long newestTick, T value)
    {
        if (count == ticks.Length)
        {
            if (count < MaxCapacity) Grow();
            else
            {
                shown = values[start];
                values[start] = default!;
                start = (start + 1) % ticks.Length;
                count--;
                unstamped = Math.Min(unstamped, count);
            }
        }
        int i = (start + count) % ticks.Length;
        ticks[i] = newestTick;
        values[i] = value;
        count++;
        unstamped++;
    }

    public void StampArrivals(long newestTick)
    {
        for (int k = count - unstamped; k < count; k++)
        {
            int i = (start + k) % ticks.Length;
            if (ticks[i] < newestTick) ticks[i] = newestTick;
        }
        unstamped = 0;
    }

    /// <summary>The newest value stamped at or before the tick now shown.</summary>
    public T Shown(double playbackTick)
    {
        while (count > 0 && ticks[start] <= playbackTick)
        {
            shown = values[start];
            values[start] = default!;
            start = (start + 1) % ticks.Length;
            count--;
            unstamped = Math.Min(unstamped, count);
        }
        return shown;
    }

    /// <summary>Shows the newest value at once (the copy restarted its playback, or became the owner's).</summary>
    public void Flush(T current)
    {
        Array.Clear(values);
        start = 0;
        count = 0;
        unstamped = 0;
        shown = current;
    }

    private void Grow()
    {
        var newTicks = new long[ticks.Length * 2];
        var newValues = new T[ticks.Length * 2];
        for (int k = 0; k < count; k++)
        {
            int i = (start + k) % ticks.Length;
            newTicks[k] = ticks[i];
            newValues[k] = values[i];
        }
        ticks = newTicks;
        values = newValues;
        start = 0;
    }
}
