using System.Numerics;

namespace Motoville.Engine.Animation;

/// <summary>Keyframed local rotation of one bone, addressed by a path below the animated object or by bone name.</summary>
public sealed class RotationTrack
{
    private readonly float[] times;
    private readonly Quaternion[] values;

    internal RotationTrack(string bonePath, float[] times, Quaternion[] values, RotationInterpolation interpolation)
    {
        BonePath = bonePath;
        this.times = times;
        this.values = values;
        Interpolation = interpolation;
        // Keep neighbouring keys in the same hemisphere so every blend takes the short way.
        for (int i = 1; i < values.Length; i++)
            if (Quaternion.Dot(values[i - 1], values[i]) < 0f) values[i] = -values[i];
    }

    public string BonePath { get; }
    public RotationInterpolation Interpolation { get; }
    public int KeyCount => times.Length;
    public float GetKeyTime(int index) => times[index];
    public Quaternion GetKeyValue(int index) => values[index];

    /// <summary>The rotation at <paramref name="time"/> (already wrapped or clamped by the clip).</summary>
    public Quaternion Sample(float time, bool loop, float clipLength)
    {
        if (!KeySearch.Find(times, time, loop, clipLength, out int a, out int b, out float t)) return values[a];
        var qa = values[a];
        var qb = values[b];
        return Interpolation == RotationInterpolation.Spherical ? QuaternionMath.Slerp(qa, qb, t) : QuaternionMath.Nlerp(qa, qb, t);
    }
}
