/*
 * Evaluates a bone's keyframed position at a given time. The constructor precomputes one slope per
 * key for smooth tracks; Sample then gets the surrounding keys and fraction from KeySearch and
 * blends them linearly or along a cubic. Looping joins the last key to the first in both steps, so
 * Sample needs the same loop flag and clip length the slopes were built with.
 */
using System.Numerics;

namespace Motoville.Engine.Animation;

/// <summary>Keyframed local position of one bone, addressed by a path below the animated object or by bone name.</summary>
public sealed class PositionTrack
{
    private readonly float[] times;
    private readonly Vector3[] values;
    private readonly Vector3[] tangents; // slope (units per second) at each key, for the smooth form

    internal PositionTrack(string bonePath, float[] times, Vector3[] values, PositionInterpolation interpolation, bool loop, float clipLength)
    {
        BonePath = bonePath;
        // Both arrays are kept by reference, so changing them later would leave the tangents
        // stale; times must be non-empty and ascending for the key search.
        this.times = times;
        this.values = values;
        Interpolation = interpolation;
        tangents = new Vector3[values.Length];
        if (interpolation == PositionInterpolation.Smooth) ComputeTangents(loop, clipLength);
    }

    public string BonePath { get; }
    public PositionInterpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float GetKeyTime(int index) => times[index];
    public Vector3 GetKeyValue(int index) => values[index];

    /// <summary>The position at <paramref name="time"/> (already wrapped or clamped by the clip).</summary>
    public Vector3 Sample(float time, bool loop, float clipLength)
    {
        if (!KeySearch.Find(times, time, loop, clipLength, out int a, out int b, out float t)) return values[a];
        var pa = values[a];
        var pb = values[b];
        if (Interpolation == PositionInterpolation.Linear) return Vector3.Lerp(pa, pb, t);
        float span = times[b] - times[a];
        // Keys at 0.5 and 1.75 in a 2 s clip give 0.5 - 1.75 + 2 = 0.75 s.
        if (b <= a) span += clipLength; // wrapping from the last key back to the first
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // Tangents are per second while t runs from 0 to 1, so span rescales them to this segment.
        return pa * h00 + tangents[a] * (h10 * span) + pb * h01 + tangents[b] * (h11 * span);
    }

    private void ComputeTangents(bool loop, float clipLength)
    {
        int n = values.Length;
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            int prev = i - 1, next = i + 1;
            float tPrev, tNext;
            if (prev < 0)
            {
                if (!loop) { tangents[i] = (values[1] - values[0]) / MathF.Max(times[1] - times[0], 1e-6f); continue; }
                // Places the last key one loop earlier: 1.75 in a 2 s clip becomes -0.25.
                prev = n - 1; tPrev = times[prev] - clipLength;
            }
            else tPrev = times[prev];
            if (next >= n)
            {
                if (!loop) { tangents[i] = (values[i] - values[i - 1]) / MathF.Max(times[i] - times[i - 1], 1e-6f); continue; }
                next = 0; tNext = times[0] + clipLength;
            }
            else tNext = times[next];
            // Slope between the two neighbours; the floor prevents division by zero when their
            // times coincide.
            tangents[i] = (values[next] - values[prev]) / MathF.Max(tNext - tPrev, 1e-6f);
        }
    }
}
