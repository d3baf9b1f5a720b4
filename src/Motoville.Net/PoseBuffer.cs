using System.Numerics;

namespace Motoville.Net;

/// <summary>The last few received poses of a remote transform, by owner tick, oldest first.</summary>
internal sealed class PoseBuffer
{
    public const int Capacity = 16;

    private readonly long[] ticks = new long[Capacity];
    private readonly Vector3[] positions = new Vector3[Capacity];
    private readonly Quaternion[] rotations = new Quaternion[Capacity];
    private int start;

    public int Count { get; private set; }

    public long OldestTick => ticks[start];
    public long NewestTick => ticks[(start + Count - 1) % Capacity];

    /// <summary>True when the two newest poses are the same: the owner was standing still when it last sent.</summary>
    public bool NewestTwoMatch
    {
        get
        {
            if (Count < 2) return false;
            int last = (start + Count - 1) % Capacity, prev = (last + Capacity - 1) % Capacity;
            return positions[last] == positions[prev] && rotations[last] == rotations[prev];
        }
    }

    public void Clear()
    {
        start = 0;
        Count = 0;
    }

    /// <summary>Adds a pose newer than every held one (older ones are ignored by the caller).</summary>
    public void Add(long tick, Vector3 position, Quaternion rotation)
    {
        if (Count == Capacity)
        {
            start = (start + 1) % Capacity;
            Count--;
        }
        int i = (start + Count) % Capacity;
        ticks[i] = tick;
        positions[i] = position;
        rotations[i] = rotation;
        Count++;
    }

    /// <summary>The pose at a (fractional) tick: blended between neighbours, held before the oldest, and carried on
    /// along the last motion for at most <paramref name="maxExtrapolationTicks"/> past the newest.</summary>
    public void Sample(double tick, double maxExtrapolationTicks, out Vector3 position, out Quaternion rotation)
    {
        int last = (start + Count - 1) % Capacity;
        if (Count == 1 || tick <= ticks[start])
        {
            int only = Count == 1 ? last : start;
            position = positions[only];
            rotation = rotations[only];
            return;
        }
        if (tick >= ticks[last])
        {
            int prev = (last + Capacity - 1) % Capacity;
            double span = ticks[last] - ticks[prev];
            double ahead = Math.Min(tick - ticks[last], maxExtrapolationTicks);
            float t = span > 0 ? (float)(ahead / span) : 0f;
            position = positions[last] + (positions[last] - positions[prev]) * t;
            rotation = t > 0 ? Quaternion.Normalize(Quaternion.Slerp(rotations[prev], rotations[last], 1f + t)) : rotations[last];
            return;
        }
        for (int k = 0; k < Count - 1; k++)
        {
            int a = (start + k) % Capacity, b = (start + k + 1) % Capacity;
            if (tick > ticks[b]) continue;
            float t = (float)((tick - ticks[a]) / (ticks[b] - ticks[a]));
            position = Vector3.Lerp(positions[a], positions[b], t);
            rotation = Quaternion.Slerp(rotations[a], rotations[b], t);
            return;
        }
        position = positions[last];
        rotation = rotations[last];
    }
}
