/*
 * Pins the arithmetic of RiderPoseMaths with plain numbers and no running game. The cases cover
 * angle folding, blend weights, the chest target, the seat slide and the order in which the
 * rider's rotations combine. Angles are in degrees, and results are compared with small
 * tolerances.
 */
using System.Numerics;
using Motoville.Engine.Maths;
using Motoville.Game.rider;

namespace Motoville.Game.Tests.Rider;

public class RiderPoseMathsTests
{
    /// <summary>
    /// Angles above 180 lose a full turn, so 181 becomes -179, while 180 itself stays positive.
    /// </summary>
    [Theory]
    [InlineData(350f, -10f)]
    [InlineData(180f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(25f, 25f)]
    public void Pitch_folds_into_plus_minus_180(float read, float signed) => Assert.Equal(signed, RiderPoseMaths.Signed(read), 4);

    /// <summary>
    /// Offset 0 rises with t and offset 1 falls, as 1 - t. Overshoot is cut to 1, and a value as
    /// near the end as 0.02 snaps to 0, so a finished blend leaves no remainder.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.5f, 0, 0.5f)]
    [InlineData(1f, 0, 1f)]
    [InlineData(1.4f, 0, 1f)]
    [InlineData(0f, 1, 1f)]
    [InlineData(0.5f, 1, 0.5f)]
    [InlineData(1f, 1, 0f)]
    [InlineData(0.02f, 0, 0f)]
    public void Blend_weight_reaches_exactly_0_and_1(float t, int offset, float expected) =>
        Assert.Equal(expected, RiderPoseMaths.BlendWeight(t, offset), 3);

    [Fact]
    public void Chest_direction_keeps_only_the_length_of_the_offset()
    {
        var point = new Vector3(0.1f, 0.4f, 0.2f);
        var p = RiderPoseMaths.ChestPosition(point, 0f, 0f);
        Assert.Equal(point.Length(), p.Length(), 4);
        // With both angles at 0 the point's own direction is dropped: (0.1, 0.4, 0.2) has length
        // about 0.458 and comes out straight up at that length.
        Assert.Equal(0f, Rotations.Angle(p, Vector3.UnitY), 2);
    }

    [Fact]
    public void A_remote_lean_of_20_rolls_the_chest_20_where_the_owner_rolls_it_10()
    {
        var point = new Vector3(0f, 0.4f, 0f);
        // The halving is done by the caller, not by ChestPosition: the owner's side passes 10 for
        // a lean of 20, the remote side the full 20.
        float owner = Rotations.Angle(RiderPoseMaths.ChestPosition(point, 0f, 0.5f * 20f), Vector3.UnitY);
        float remote = Rotations.Angle(RiderPoseMaths.ChestPosition(point, 0f, 20f), Vector3.UnitY);
        Assert.Equal(10f, owner, 2);
        Assert.Equal(20f, remote, 2);
    }

    [Fact]
    public void The_chest_offset_point_moves_with_lean_lift_and_impact()
    {
        var p = RiderPoseMaths.ChestOffsetPoint(new Vector3(0f, 0.4f, 0.1f), 1f, 0.25f, 0.05f, new Vector3(0f, 0f, 1f));
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 0.45f, 0.15f), p) < 1e-5f);
    }

    [Fact]
    public void Seat_slide_eases_toward_the_wheelie_and_riding_positions()
    {
        var maxMin = new Vector2(0.4f, 0.2f);
        float z = -0.2f;
        // 120 steps of 1/60 make 2 s of easing, and z carries over, so the second loop starts from
        // the wheelie position.
        for (int i = 0; i < 120; i++) z = RiderPoseMaths.SeatSlide(z, true, maxMin, 1f / 60f);
        Assert.Equal(-0.4f, z, 2);
        for (int i = 0; i < 120; i++) z = RiderPoseMaths.SeatSlide(z, false, maxMin, 1f / 60f);
        Assert.Equal(-0.2f, z, 2);
    }

    [Fact]
    public void Rider_rotation_applies_the_side_lean_first_then_the_forward_tilt_then_the_offset()
    {
        var q = RiderPoseMaths.RiderRotation(new Vector3(10f, 0f, 0f), 20f, 30f);
        // Quaternion products apply the rightmost factor first. The two pitches add up to 10 + 20
        // = 30, and a side lean of 30 gives only a third of that, 10, as roll.
        var expected = Rotations.FromEuler(10f, 0f, 0f) * Rotations.FromEuler(20f, 0f, 0f) * Rotations.FromEuler(0f, 0f, 10f);
        Assert.True(Rotations.Angle(q, expected) < 0.01f);
        var e = Rotations.ToEuler(q);
        Assert.Equal(30f, e.X, 1);
        Assert.Equal(10f, e.Z, 1);
    }
}
