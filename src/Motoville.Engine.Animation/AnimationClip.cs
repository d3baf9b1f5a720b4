namespace Motoville.Engine.Animation;

/// <summary>
/// A named, keyframed animation of bone local rotations and positions, authored in code with
/// <see cref="AnimationClipBuilder"/>. Clips are immutable and can be shared by any number of animators.
/// A bone is addressed by a path of object names below the animated object ("mixamorig:Hips/mixamorig:Spine")
/// or, when the address has no '/', by bone name anywhere below it.
/// </summary>
public sealed class AnimationClip
{
    private readonly RotationTrack[] rotationTracks;
    private readonly PositionTrack[] positionTracks;

    internal AnimationClip(string name, float length, bool loop, RotationTrack[] rotationTracks, PositionTrack[] positionTracks)
    {
        Name = name;
        Length = length;
        Loop = loop;
        this.rotationTracks = rotationTracks;
        this.positionTracks = positionTracks;
    }

    /// <summary>Starts a clip. <paramref name="length"/> in seconds; 0 or less takes the time of the last key.</summary>
    public static AnimationClipBuilder Create(string name, float length = 0f, bool loop = false) => new(name, length, loop);

    public string Name { get; }

    /// <summary>Duration in seconds (never below a tiny positive value, so normalised time is defined).</summary>
    public float Length { get; }

    /// <summary>A looping clip wraps its time; a one-shot clip holds its end pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<RotationTrack> RotationTracks => rotationTracks;
    public IReadOnlyList<PositionTrack> PositionTracks => positionTracks;

    /// <summary>Clip-local time for a playing time in seconds: wrapped into 0…Length when looping, else clamped.</summary>
    public float LocalTime(float time)
    {
        if (float.IsNaN(time)) return 0f;
        if (Loop)
        {
            float t = time % Length;
            if (t < 0f) t += Length;
            return t >= Length ? 0f : t;
        }
        return Math.Clamp(time, 0f, Length);
    }

    public System.Numerics.Quaternion SampleRotation(int track, float time) =>
        rotationTracks[track].Sample(LocalTime(time), Loop, Length);

    public System.Numerics.Vector3 SamplePosition(int track, float time) =>
        positionTracks[track].Sample(LocalTime(time), Loop, Length);

    public override string ToString() => Name;
}
