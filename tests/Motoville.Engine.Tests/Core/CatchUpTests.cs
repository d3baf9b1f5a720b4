using Motoville.Engine.Core;
using Motoville.Engine.Tests.Support;
using Motoville.Engine.Time;

namespace Motoville.Engine.Tests.Core;

/// <summary>The catch-up rule: a frame never runs more physics steps than fit in its share of the frame.</summary>
public class CatchUpTests
{
    [Theory]
    // frame s, step ms, share, cap → steps
    [InlineData(0.0167, 2.0, 0.5, 8, 4)]     // a normal frame: room for several
    [InlineData(0.1, 30.0, 0.5, 8, 1)]       // steps dearer than the budget: still one, never none
    [InlineData(0.1, 10.0, 0.5, 8, 5)]
    [InlineData(0.3, 0.1, 0.5, 8, 8)]        // cheap steps: the fixed cap holds
    [InlineData(0.1, 0.0, 0.5, 8, 8)]        // nothing measured yet
    [InlineData(0.1, 10.0, 0.0, 8, 8)]       // limit off
    [InlineData(0.1, double.NaN, 0.5, 8, 8)]
    [InlineData(0.1, 10.0, 0.5, 0, 1)]
    public void Steps_that_fit_in_the_frame(double frame, double cost, double share, int cap, int expected) =>
        Assert.Equal(expected, FixedStepper.StepsThatFit(frame, cost, share, cap));

    private sealed class Counter : Behaviour
    {
        public int Steps;
        protected override void OnPhysicsStep() => Steps++;
    }

    // A 100 ms frame owes five 20 ms steps; with steps measured at 30 ms only one fits in half the frame, so the
    // game falls behind (slows) instead of spending 150 ms and making the next frame longer still.
    [Fact]
    public void Dear_steps_slow_the_game_instead_of_piling_up()
    {
        using var t = new TestInstance();
        var c = t.Do(() => new GameObject("count").AddComponent<Counter>());
        var clock = t.Context.Clock;
        clock.PhysicsFrameShare = 0.5f;
        using (t.Context.Enter()) t.Context.RunFrame(0.001f, 0.001f);
        int before = c.Steps;
        for (int i = 0; i < 20; i++) t.Context.PhysicsStepTimes.Record(30f);
        using (t.Context.Enter()) t.Context.RunFrame(0.1f, 0.1f);
        Assert.Equal(1, c.Steps - before);

        // The headless host turns the rule off so runs repeat exactly: every due step runs.
        using var h = new TestInstance();
        var hc = h.Do(() => new GameObject("count").AddComponent<Counter>());
        for (int i = 0; i < 20; i++) h.Context.PhysicsStepTimes.Record(30f);
        h.Host.FrameTime = 0.1f;
        h.Host.Step();
        Assert.Equal(5, hc.Steps);
    }
}
