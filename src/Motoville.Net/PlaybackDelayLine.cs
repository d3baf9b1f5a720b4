namespace Motoville.Net;

/// <summary>
/// The received values of a variable, each with the owner tick of the newest pose held when it arrived, so a remote
/// copy shows the value that goes with the pose it shows.
/// </summary>
internal sealed class PlaybackDelayLine<T>
{
    private const int Capacity = 16;

    private readonly long[] ticks = new long[Capacity];
    private readonly T[] values = new T[Capacity];
    private int start;
    private int count;
    private T shown;

    public PlaybackDelayLine(T initial) => shown = initial;

    public void Push(long tick, T value)
    {
        if (count == Capacity)
        {
            // Full: the oldest goes on show early rather than being lost.
            shown = values[start];
            start = (start + 1) % Capacity;
            count--;
        }
        int i = (start + count) % Capacity;
        ticks[i] = tick;
        values[i] = value;
        count++;
    }

    /// <summary>The newest value stamped at or before the tick now shown.</summary>
    public T Shown(double playbackTick)
    {
        while (count > 0 && ticks[start] <= playbackTick)
        {
            shown = values[start];
            values[start] = default!;
            start = (start + 1) % Capacity;
            count--;
        }
        return shown;
    }

    /// <summary>Shows the newest value at once (the copy restarted its playback, or became the owner's).</summary>
    public void Flush(T current)
    {
        for (int i = 0; i < Capacity; i++) values[i] = default!;
        start = 0;
        count = 0;
        shown = current;
    }
}
