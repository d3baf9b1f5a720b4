using Motoville.Game.bike;

namespace Motoville.Game.Tests.Motorcycle;

public class AxisSmootherTests
{
    private static float Run(int instruction, float start, float sensitivity, float gravity, float seconds, float dt = 1f / 60f)
    {
        float axis = start;
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) axis = AxisSmoother.Step(instruction, axis, sensitivity, gravity, false, dt);
        return axis;
    }

    // Held with sensitivity 1, a resting axis is full after 0.5 s and half-way at 0.25 s.
    [Fact]
    public void Held_button_reaches_full_in_half_a_second()
    {
        Assert.Equal(0.5f, Run(1, 0f, 1f, 1f, 0.25f), 3);
        Assert.Equal(1f, Run(1, 0f, 1f, 1f, 0.5f), 3);
        Assert.Equal(-1f, Run(-1, 0f, 1f, 1f, 2f), 5);
    }

    // Released with gravity 1, a full axis decays to 0 in 1 s from either side and never crosses zero.
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Released_axis_decays_to_zero(float start)
    {
        Assert.Equal(start * 0.5f, Run(0, start, 1f, 1f, 0.5f), 3);
        Assert.Equal(0f, Run(0, start, 1f, 1f, 1.2f), 5);
    }

    // Throttle plus second throttle (instruction 2) still stops at 1; opposite buttons (0) let it decay.
    [Fact]
    public void Double_throttle_clamps_and_opposites_cancel()
    {
        Assert.Equal(1f, Run(2, 0f, 1f, 1f, 1f), 5);
        Assert.Equal(0.5f, Run(0, 1f, 1f, 1f, 0.5f), 3);
    }

    // Raw mode jumps to twice the instruction.
    [Fact]
    public void Raw_mode_is_twice_the_instruction() =>
        Assert.Equal(-2f, AxisSmoother.Step(-1, 0.3f, 1f, 1f, true, 0.016f));
}
