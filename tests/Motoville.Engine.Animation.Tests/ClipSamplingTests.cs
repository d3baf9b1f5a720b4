/*
 * Samples clips directly at chosen times, with no animator or world involved. Clips are put
 * together with the AnimationClip builder and read back by track index and time in seconds. The
 * tests cover times between, before and after the keys, looping, the interpolation modes, and the
 * keys that the builder refuses.
 */
using System.Numerics;
using Motoville.Engine.Animation.Tests.Support;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Animation.Tests;

public class ClipSamplingTests
{
    /// <summary>
    /// The clip is 2 s long but its last key lies at 1.5 s. The remaining half second is where the
    /// two kinds differ: a one-shot holds (1, 2, 0), while a loop blends back to the first key at
    /// zero.
    /// </summary>
    private static AnimationClip Slide(bool loop, PositionInterpolation mode = PositionInterpolation.Linear) =>
        AnimationClip.Create("Slide", 2f, loop)
            .WithPositionInterpolation(mode)
            .Position("Bone", 0f, Vector3.Zero)
            .Position("Bone", 1f, new Vector3(1, 0, 0))
            .Position("Bone", 1.5f, new Vector3(1, 2, 0))
            .Build();

    [Theory]
    [InlineData(0.25f, 0.25f, 0f)]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(1.25f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f)]   // before the start: the first key
    [InlineData(1.75f, 1f, 2f)] // after the last key of a one-shot: held
    [InlineData(9f, 1f, 2f)]
    public void One_shot_positions_interpolate_linearly_and_clamp_at_the_ends(float time, float x, float y)
    {
        Near.Equal(new Vector3(x, y, 0), Slide(loop: false).SamplePosition(0, time));
    }

    /// <summary>
    /// 1.75 s is halfway through the 0.5 s between the last key and the wrap, so (1, 2) and (0, 0)
    /// give (0.5, 1). -0.25 s wraps to the same point, and 4.5 s wraps to 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(1.75f, 0.5f, 1f)] // between the last key and the first again (wrapping at 2 s)
    [InlineData(2.25f, 0.25f, 0f)]
    [InlineData(4.5f, 0.5f, 0f)]
    [InlineData(-0.25f, 0.5f, 1f)]
    public void Looping_clip_wraps_and_blends_back_to_the_first_key(float time, float x, float y)
    {
        Near.Equal(new Vector3(x, y, 0), Slide(loop: true).SamplePosition(0, time));
    }

    [Fact]
    public void Smooth_positions_pass_through_every_key_and_curve_between_them()
    {
        var clip = Slide(loop: false, PositionInterpolation.Smooth);
        Near.Equal(Vector3.Zero, clip.SamplePosition(0, 0f));
        Near.Equal(new Vector3(1, 0, 0), clip.SamplePosition(0, 1f));
        Near.Equal(new Vector3(1, 2, 0), clip.SamplePosition(0, 1.5f));
        // No kink at the middle key: the slope arriving equals the slope leaving (a straight-line blend turns sharply there).
        const float h = 1e-3f;
        // Slopes are measured as small differences over 1 ms on either side of the key at 1 s.
        var before = (clip.SamplePosition(0, 1f) - clip.SamplePosition(0, 1f - h)) / h;
        var after = (clip.SamplePosition(0, 1f + h) - clip.SamplePosition(0, 1f)) / h;
        Near.Equal(before, after, 0.05f);
        var linear = Slide(loop: false);
        var lBefore = (linear.SamplePosition(0, 1f) - linear.SamplePosition(0, 1f - h)) / h;
        var lAfter = (linear.SamplePosition(0, 1f + h) - linear.SamplePosition(0, 1f)) / h;
        // The same measurement on the linear clip finds slopes of (1, 0) and (0, 4), about 4.1
        // apart, which proves that it can detect a kink.
        Assert.True(Vector3.Distance(lBefore, lAfter) > 1f);
    }

    [Theory]
    [InlineData(RotationInterpolation.Spherical)]
    [InlineData(RotationInterpolation.NormalisedLinear)]
    public void Rotations_blend_along_the_short_way(RotationInterpolation mode)
    {
        var clip = AnimationClip.Create("Turn", 1f)
            .WithRotationInterpolation(mode)
            .Rotation("Bone", 0f, new Vector3(0, 0, 0))
            .Rotation("Bone", 1f, new Vector3(0, 90, 0))
            .Build();
        // At the middle both modes give the same 45°, so one expected value serves the two cases.
        Near.Equal(Rotations.FromEuler(0, 45, 0), clip.SampleRotation(0, 0.5f));
        Near.Equal(Rotations.FromEuler(0, 90, 0), clip.SampleRotation(0, 3f));
    }

    [Fact]
    public void Spherical_blend_turns_at_constant_speed()
    {
        var clip = AnimationClip.Create("Turn", 1f)
            .Rotation("Bone", 0f, Quaternion.Identity)
            .Rotation("Bone", 1f, new Vector3(0, 160, 0))
            .Build();
        // A quarter of 160° is 40°. A normalised linear blend would reach only about 34.5° here,
        // well outside the tolerance.
        Near.Equal(40f, Rotations.Angle(Quaternion.Identity, clip.SampleRotation(0, 0.25f)), 0.2f);
    }

    [Fact]
    public void Keys_may_be_added_out_of_order_and_length_defaults_to_the_last_key()
    {
        // No length is passed, so it is taken from the latest key, at 1 s, although that key was
        // added first.
        var clip = AnimationClip.Create("Out of order")
            .Position("Bone", 1f, Vector3.One)
            .Position("Bone", 0f, Vector3.Zero)
            .Build();
        Assert.Equal(1f, clip.Length);
        Near.Equal(new Vector3(0.5f), clip.SamplePosition(0, 0.5f));
    }

    [Fact]
    public void Bad_keys_are_refused_with_a_clear_error()
    {
        var b = AnimationClip.Create("Bad", 1f).Position("Bone", 0.5f, Vector3.Zero);
        // A second key at the same time on the same bone is refused.
        Assert.Throws<ArgumentException>(() => b.Position("Bone", 0.5f, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Position("Bone", -0.1f, Vector3.One));
        Assert.Throws<ArgumentException>(() => b.Position("Bone", 0.2f, new Vector3(float.NaN, 0, 0)));
        // A default quaternion is all zeros and describes no rotation.
        Assert.Throws<ArgumentException>(() => b.Rotation("Bone", 0.2f, default(Quaternion)));
        Assert.Throws<ArgumentException>(() => b.Rotation("Hips//Spine", 0.2f, Quaternion.Identity));
        // Position accepts a key after the 1 s length; the mismatch is reported by Build.
        b.Position("Bone", 2f, Vector3.One);
        var e = Assert.Throws<InvalidOperationException>(() => b.Build());
        Assert.Contains("after its end", e.Message);
    }
}
