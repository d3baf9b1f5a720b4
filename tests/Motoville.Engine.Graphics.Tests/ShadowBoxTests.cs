/*
 * Checks that ShadowBox.Fit encloses what the camera sees without growing far beyond it, and that
 * a box passed back in as the previous one is kept until the camera has moved enough. The local
 * Fit fixes the lens, the shadow distance of 60 and the sun, so tests vary only eye, look and
 * previous box.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class ShadowBoxTests
{
    private static readonly Quaternion Sun = Rotations.FromEuler(50f, -30f, 0f);
    private static readonly Quaternion Look = Rotations.FromEuler(15f, 20f, 0f);

    private static ShadowBox Fit(Vector3 eye, Quaternion look, ShadowBox? previous = null) =>
        ShadowBox.Fit(eye, look, 60f, 16f / 9f, 0.3f, 60f, Sun, previous);

    [Fact]
    public void The_box_covers_the_ground_the_camera_sees_within_the_shadow_distance()
    {
        var eye = new Vector3(10f, 2f, -5f);
        var box = Fit(eye, Look);
        var t = MathF.Tan(30f * MathF.PI / 180f);
        foreach (float z in new[] { 1f, 20f, 59f })
            foreach (float sx in new[] { -1f, 0f, 1f })
            {
                // A point at depth z on the left edge, middle or right edge of the 60 degree view,
                // halfway from its centre line to its lower edge.
                var p = eye + Vector3.Transform(new Vector3(sx * t * 16f / 9f * z, -t * z * 0.5f, z), Look);
                // Points further below the eye than HeightAroundCamera are lifted to that level,
                // since cover is asked for only down to there.
                p.Y = MathF.Max(p.Y, eye.Y - ShadowBox.HeightAroundCamera);
                Assert.True(box.Covers(p), $"{p} is outside the shadow box");
            }
        // It is fitted: not much bigger than the view is wide at the shadow distance.
        Assert.True(box.HalfWidth < 60f * t * 16f / 9f * 1.6f);
    }

    [Fact]
    public void Small_camera_moves_keep_the_box_and_larger_ones_move_it()
    {
        var eye = new Vector3(0f, 2f, 0f);
        var box = Fit(eye, Look);
        Assert.Equal(box, Fit(eye + new Vector3(0.5f, 0f, 0.5f), Look, box));
        Assert.Equal(box, Fit(eye, Look * Rotations.FromEuler(0f, 1f, 0f), box));
        var moved = Fit(eye + new Vector3(0f, 0f, 20f), Look, box);
        Assert.NotEqual(box, moved);
        Assert.True(moved.Covers(eye + new Vector3(0f, -2f, 25f)));
    }
}
