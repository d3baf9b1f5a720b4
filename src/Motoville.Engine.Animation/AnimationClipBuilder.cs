/*
 * Collects rotation and position keys per bone path and turns them into an AnimationClip. Each key
 * call validates its input, finds or creates the track for that path and appends to its key list,
 * so bad keys fail where they are written. Build then settles the clip length, sorts each track by
 * time and copies the keys into arrays. The interpolation modes are running settings that a track
 * picks up when its first key is added, so they must be set before that key.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation;

/// <summary>
/// Authors an <see cref="AnimationClip"/> in code:
/// <code>
/// var wave = AnimationClip.Create("Wave", 1f, loop: true)
///     .Rotation("mixamorig:RightForeArm", 0f, new Vector3(0, 0, 0))
///     .Rotation("mixamorig:RightForeArm", 0.5f, new Vector3(0, 0, 40))
///     .Build();
/// </code>
/// Keys of a track may be added in any order; two keys at the same time of one track are an error.
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly string name;
    private readonly float length;
    private readonly bool loop;
    /// <summary>
    /// A list rather than a dictionary, so tracks reach the clip in the order their first keys were
    /// added.
    /// </summary>
    private readonly List<(string Path, List<(float Time, Quaternion Value)> Keys, RotationInterpolation Mode)> rotations = new();
    private readonly List<(string Path, List<(float Time, Vector3 Value)> Keys, PositionInterpolation Mode)> positions = new();
    private RotationInterpolation rotationMode = RotationInterpolation.Spherical;
    private PositionInterpolation positionMode = PositionInterpolation.Smooth;

    internal AnimationClipBuilder(string name, float length, bool loop)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        // Zero and negative lengths are let through: Build reads them as "end at the last key".
        if (float.IsNaN(length) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), "Clip length must be finite.");
        this.name = name;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Interpolation for rotation tracks created after this call (spherical by default).</summary>
    public AnimationClipBuilder WithRotationInterpolation(RotationInterpolation mode) { rotationMode = mode; return this; }

    /// <summary>Interpolation for position tracks created after this call (smooth by default).</summary>
    public AnimationClipBuilder WithPositionInterpolation(PositionInterpolation mode) { positionMode = mode; return this; }

    /// <summary>A local rotation key.</summary>
    public AnimationClipBuilder Rotation(string bonePath, float time, Quaternion localRotation)
    {
        CheckKey(bonePath, time);
        // A quaternion of almost zero length has no direction to normalise, so it is refused
        // before Normalize divides by its length.
        if (!IsFinite(localRotation) || localRotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"Clip '{name}': rotation key of '{bonePath}' at {time} s is not a valid rotation.", nameof(localRotation));
        // The mode counts only if this call creates the track; later keys of the same bone keep
        // the mode it started with.
        var keys = FindOrAdd(rotations, bonePath, rotationMode);
        AddKey(keys, time, Quaternion.Normalize(localRotation), bonePath);
        return this;
    }

    /// <summary>A local rotation key from Euler angles in degrees (pitch X, yaw Y, roll Z).</summary>
    public AnimationClipBuilder Rotation(string bonePath, float time, Vector3 localEulerDegrees) =>
        Rotation(bonePath, time, Rotations.FromEuler(localEulerDegrees));

    /// <summary>A local position key.</summary>
    public AnimationClipBuilder Position(string bonePath, float time, Vector3 localPosition)
    {
        CheckKey(bonePath, time);
        if (!float.IsFinite(localPosition.X) || !float.IsFinite(localPosition.Y) || !float.IsFinite(localPosition.Z))
            throw new ArgumentException($"Clip '{name}': position key of '{bonePath}' at {time} s is not finite.", nameof(localPosition));
        var keys = FindOrAdd(positions, bonePath, positionMode);
        AddKey(keys, time, localPosition, bonePath);
        return this;
    }

    public AnimationClip Build()
    {
        // Latest key over all tracks of both kinds. With keys at 0 and 0.5, a given length of 0
        // makes a clip of 0.5 s, while a length of 1 stays 1 and leaves 0.5 s after the last key.
        float lastKey = 0f;
        foreach (var r in rotations) foreach (var k in r.Keys) lastKey = MathF.Max(lastKey, k.Time);
        foreach (var p in positions) foreach (var k in p.Keys) lastKey = MathF.Max(lastKey, k.Time);
        float len = length > 0f ? length : lastKey;
        if (len < 1e-4f) len = 1e-4f; // a single-pose clip still has a defined normalised time
        // The small tolerance lets a key sit on the end despite float rounding; a key at 1.2 s in
        // a 1 s clip throws.
        if (lastKey > len + 1e-5f)
            throw new InvalidOperationException($"Clip '{name}' has a key at {lastKey} s, after its end at {len} s.");

        var rot = new RotationTrack[rotations.Count];
        for (int i = 0; i < rot.Length; i++)
        {
            var (path, keys, mode) = rotations[i];
            // Keys may have been added out of order. AddKey has ruled out equal times, so the
            // unstable sort still gives one definite order.
            keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            rot[i] = new RotationTrack(path, keys.Select(k => k.Time).ToArray(), keys.Select(k => k.Value).ToArray(), mode);
        }
        var pos = new PositionTrack[positions.Count];
        for (int i = 0; i < pos.Length; i++)
        {
            var (path, keys, mode) = positions[i];
            keys.Sort((a, b) => a.Time.CompareTo(b.Time));
            // Position tracks receive the loop flag and the final length when built, which is why
            // the length is settled first.
            pos[i] = new PositionTrack(path, keys.Select(k => k.Time).ToArray(), keys.Select(k => k.Value).ToArray(), mode, loop, len);
        }
        return new AnimationClip(name, len, loop, rot, pos);
    }

    private void CheckKey(string bonePath, float time)
    {
        ArgumentNullException.ThrowIfNull(bonePath);
        if (bonePath.StartsWith('/') || bonePath.EndsWith('/') || bonePath.Contains("//"))
            throw new ArgumentException($"Clip '{name}': bone path '{bonePath}' has an empty part.", nameof(bonePath));
        // The finite test also rejects NaN, which would slip past the comparison with 0 and break
        // the sorting.
        if (!float.IsFinite(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), $"Clip '{name}': key time {time} of '{bonePath}' must be 0 or more.");
    }

    private void AddKey<T>(List<(float Time, T Value)> keys, float time, T value, string bonePath)
    {
        // Times are compared exactly, so keys at 0.5 and 0.50001 both stay.
        foreach (var k in keys)
            if (k.Time == time) throw new ArgumentException($"Clip '{name}': '{bonePath}' already has a key at {time} s.");
        keys.Add((time, value));
    }

    /// <summary>
    /// Returns the track's own list, not a copy, so what the caller adds lands in the track. Paths
    /// match exactly, including case: the same bone written as a full path and as a bare name gives
    /// two tracks.
    /// </summary>
    private static List<(float, T)> FindOrAdd<T, TMode>(List<(string Path, List<(float, T)> Keys, TMode Mode)> tracks, string path, TMode mode)
    {
        foreach (var t in tracks) if (t.Path == path) return t.Keys;
        var keys = new List<(float, T)>();
        tracks.Add((path, keys, mode));
        return keys;
    }

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
