namespace Motoville.Engine.Maths;

/// <summary>
/// A keyframed curve: cubic Hermite segments between keys (using each key's out slope and the next key's in slope),
/// holding the first and last values beyond the ends. Immutable; <see cref="Evaluate"/> does not allocate.
/// </summary>
public sealed class Curve
{
    private readonly CurveKey[] keys;

    /// <summary>Builds a curve from keys in any order (sorted by time, equal times keep their given order).</summary>
    /// <exception cref="ArgumentException">A key's time is not finite, or its value is NaN.</exception>
    public Curve(params CurveKey[] keys) : this((IEnumerable<CurveKey>)keys) { }

    /// <inheritdoc cref="Curve(CurveKey[])"/>
    public Curve(IEnumerable<CurveKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var copy = keys.ToArray();
        for (int i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(copy[i].Time))
                throw new ArgumentException($"Curve key {i} has a time that is not a finite number ({copy[i].Time}).", nameof(keys));
            if (float.IsNaN(copy[i].Value))
                throw new ArgumentException($"Curve key {i} at time {copy[i].Time} has a value that is not a number.", nameof(keys));
            if (float.IsNaN(copy[i].InTangent) || float.IsNaN(copy[i].OutTangent))
                throw new ArgumentException($"Curve key {i} at time {copy[i].Time} has a slope that is not a number.", nameof(keys));
        }
        // Stable sort: keys at the same time stay in the order given, so a jump can be authored with two keys.
        this.keys = copy.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>A straight line from (startTime, startValue) to (endTime, endValue), constant beyond.</summary>
    public static Curve Linear(float startTime, float startValue, float endTime, float endValue)
    {
        float span = endTime - startTime;
        float slope = span != 0f ? (endValue - startValue) / span : 0f;
        return new Curve(new CurveKey(startTime, startValue, slope), new CurveKey(endTime, endValue, slope));
    }

    /// <summary>The same value everywhere, with keys at the two times.</summary>
    public static Curve Constant(float startTime, float endTime, float value) =>
        new(new CurveKey(startTime, value), new CurveKey(endTime, value));

    /// <summary>A smooth S from (startTime, startValue) to (endTime, endValue) with flat ends (smoothstep), constant beyond.</summary>
    public static Curve EaseInOut(float startTime, float startValue, float endTime, float endValue) =>
        new(new CurveKey(startTime, startValue), new CurveKey(endTime, endValue));

    /// <summary>Number of keys.</summary>
    public int Count => keys.Length;

    /// <summary>The key at index (keys are in time order).</summary>
    public CurveKey this[int index] => keys[index];

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => keys;

    /// <summary>Time of the first key (0 for an empty curve).</summary>
    public float StartTime => keys.Length > 0 ? keys[0].Time : 0f;

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float EndTime => keys.Length > 0 ? keys[^1].Time : 0f;

    /// <summary>
    /// The curve's value at a time: the first key's value at or before the first key (and for NaN), the last key's value
    /// at or after the last key, the Hermite blend between keys in between. An empty curve reads 0.
    /// </summary>
    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (!(time > keys[0].Time)) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        // Last key at or before the time; the next key is then strictly later.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref keys[lo];
        ref readonly var b = ref keys[hi];
        float m0 = a.OutTangent, m1 = b.InTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1)) return a.Value;

        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * m0 + h01 * b.Value + h11 * span * m1;
    }
}
