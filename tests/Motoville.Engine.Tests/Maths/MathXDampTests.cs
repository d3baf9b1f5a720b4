/*
 * Checks the critically damped smoothing in MathX.Damp for numbers, points and, through DampAngle,
 * degrees. The caller keeps the velocity and passes it by reference; a call reads it and writes
 * the new one, so consecutive calls must share the same variable. One test pins a single step to
 * hand-worked numbers, and the others run many steps to show that the motion settles, never passes
 * the target and obeys the optional maximum speed.
 */
using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Tests.Maths;

public class MathXDampTests
{
    [Fact]
    public void One_step_matches_the_spring_formula()
    {
        // ω = 2, x = 0.2, k = 1 / 1.22108; e = −10, m = −2, v = 4k, c = 10 − 12k.
        float velocity = 0;
        // ω is 2 / smooth time and m is (velocity + ω·e)·dt = −20 · 0.1 = −2. The new velocity is
        // (0 − ω·m)·k, about 3.276.
        float c = MathX.Damp(0, 10, ref velocity, 1, 0.1f);
        Assert.Equal(0.1726341f, c, 1e-5f);
        Assert.Equal(3.2757886f, velocity, 1e-5f);
    }

    [Theory]
    [InlineData(0, 10, 0.3f, 1 / 60f)]
    [InlineData(10, -5, 0.3f, 1 / 60f)]
    [InlineData(0, 20, 0.1f, 1 / 60f)]
    [InlineData(0, 1, 0.1f, 0.5f)]   // a long frame against a short time would overshoot without the snap
    [InlineData(0, 1, 0, 1 / 60f)]   // zero time still settles
    [InlineData(100, 0, 2, 0.02f)]
    public void Damp_converges_without_overshoot(float start, float target, float smoothTime, float dt)
    {
        float velocity = 0, current = start;
        // Multiplying by this sign lets the same two checks serve rising and falling motion.
        float direction = MathF.Sign(target - start);
        // Runs for 20 smoothing times, counting a zero time as 0.01 s. The extra 10 steps matter
        // for long frames: 0.1 · 20 / 0.5 gives only about 4.
        for (int i = 0; i < (int)(Math.Max(smoothTime, 0.01f) * 20 / dt) + 10; i++)
        {
            float next = MathX.Damp(current, target, ref velocity, smoothTime, dt);
            Assert.True((next - current) * direction >= 0, $"Moved backwards at step {i}: {current} → {next}.");
            Assert.True((target - next) * direction >= 0, $"Passed the target at step {i}: {next}.");
            current = next;
        }
        Assert.Equal(target, current, 1e-3f);
    }

    [Fact]
    public void Damp_snaps_to_the_target_instead_of_passing_it()
    {
        // At speed 50 with 0.01 left to go, a 0.1 s step would carry far past 10. The result must
        // be exactly the target, with the velocity cleared so the next call does not drift off.
        float velocity = 50;
        float c = MathX.Damp(9.99f, 10, ref velocity, 0.3f, 0.1f);
        Assert.Equal(10f, c);
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void Damp_respects_the_maximum_speed()
    {
        float velocity = 0, current = 0;
        for (int i = 0; i < 10; i++)
        {
            // The 5 is the maximum speed, placed before the time step. A step can cover 0.5 at
            // most, so ten steps reach no more than 5, the upper bound checked below.
            float next = MathX.Damp(current, 100, ref velocity, 1, 5, 0.1f);
            Assert.True((next - current) / 0.1f <= 5.0001f, $"Speed {(next - current) / 0.1f} above the limit.");
            current = next;
        }
        Assert.InRange(current, 1f, 5f);
    }

    [Fact]
    public void Damp_with_no_time_passing_does_not_move()
    {
        // A frame of zero length must also leave the velocity alone, so motion carries on
        // afterwards as if nothing had happened.
        float velocity = 2;
        Assert.Equal(3f, MathX.Damp(3, 10, ref velocity, 0.3f, 0));
        Assert.Equal(2f, velocity);
    }

    /// <summary>
    /// The result is not wrapped to 0 to 360: from 350 towards 10 it runs up through 360 and ends
    /// at 370, which is why the expected end is given unwrapped.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 370)]
    [InlineData(10, 350, -10)]
    [InlineData(0, 179, 179)]
    [InlineData(0, 181, -179)]
    [InlineData(720, 30, 750)]
    public void DampAngle_turns_the_short_way_across_the_seam(float start, float target, float unwrappedEnd)
    {
        float velocity = 0, current = start;
        float direction = MathF.Sign(unwrappedEnd - start);
        // 300 steps of 1/60 s are 5 seconds, over 16 smoothing times, enough to settle within the
        // tolerance.
        for (int i = 0; i < 300; i++)
        {
            float next = MathX.DampAngle(current, target, ref velocity, 0.3f, 1 / 60f);
            Assert.True((next - current) * direction >= 0, $"Turned the long way at step {i}: {current} → {next}.");
            Assert.True((unwrappedEnd - next) * direction >= 0, $"Passed the target at step {i}: {next}.");
            current = next;
        }
        Assert.Equal(unwrappedEnd, current, 1e-3f);
    }

    [Fact]
    public void DampAngle_is_Damp_toward_the_nearest_copy_of_the_target()
    {
        float va = 1.5f, vb = 1.5f;
        float a = MathX.DampAngle(350, 10, ref va, 0.3f, 1 / 60f);
        // The copy of 10 nearest to 350 is 370, so both calls must agree exactly in value and
        // velocity.
        float b = MathX.Damp(350, 370, ref vb, 0.3f, 1 / 60f);
        Assert.Equal(b, a);
        Assert.Equal(vb, va);
    }

    [Fact]
    public void Damp_of_a_point_approaches_along_the_line_without_passing()
    {
        var target = new Vector3(3, -4, 12);
        var current = Vector3.Zero;
        var velocity = Vector3.Zero;
        float lastDistance = Vector3.Distance(current, target);
        for (int i = 0; i < 200; i++)
        {
            current = MathX.Damp(current, target, ref velocity, 0.2f, 1 / 60f);
            float distance = Vector3.Distance(current, target);
            Assert.True(distance <= lastDistance + 1e-5f, $"Moved away at step {i}.");
            // The path starts at the origin, so target is also its direction; a negative dot
            // product would mean the point lies beyond the target.
            Assert.True(Vector3.Dot(target - current, target) >= -1e-4f, $"Passed the target at step {i}.");
            lastDistance = distance;
        }
        MathAssert.Near(target, current, 1e-3f);
    }

    [Fact]
    public void Damp_of_a_point_respects_the_maximum_speed()
    {
        var velocity = Vector3.Zero;
        var next = MathX.Damp(Vector3.Zero, new Vector3(100, 0, 0), ref velocity, 1, 5, 0.1f);
        // Speed 5 over 0.1 s allows at most 0.5.
        Assert.InRange(next.X, 0f, 0.5f);
    }
}
