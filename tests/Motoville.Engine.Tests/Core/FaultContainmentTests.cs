/*
 * Makes components and systems throw on purpose and counts what still runs around them. Throwing
 * shares an object with Counting, and FailingSystem is added before StepCounter, so the second of
 * each pair shows whether the frame or step went on past the fault. The two kinds are treated
 * differently: a component is disabled after Behaviour.FaultsBeforeDisable exceptions, while a
 * system keeps stepping and gets RecoverAfterFault for each one.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Core;

/// <summary>An exception in a component or a system is contained: logged (boundedly), the frame goes on.</summary>
public sealed class FaultContainmentTests
{
    private sealed class Throwing : Behaviour
    {
        public int Frames;
        protected override void OnFrame()
        {
            // Counted before the throw, so Frames equals the number of exceptions.
            Frames++;
            throw new InvalidOperationException("broken every frame");
        }
    }

    private sealed class Counting : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    private sealed class FailingSystem : EngineSystem
    {
        public int Steps, Recoveries;
        public override void PhysicsStep(float step)
        {
            Steps++;
            if (Steps % 2 == 1) throw new ArithmeticException("step failed");
        }
        public override void RecoverAfterFault(Exception fault) => Recoveries++;
    }

    private sealed class StepCounter : EngineSystem
    {
        public int Steps;
        public override void PhysicsStep(float step) => Steps++;
    }

    [Fact]
    public void A_component_that_keeps_throwing_is_disabled_after_a_few_logged_exceptions_and_the_others_run_on()
    {
        using var t = new TestInstance();
        int lines = 0;
        t.Context.Log.Written += (_, _) => lines++;
        var (bad, good) = t.Do(() =>
        {
            var go = new GameObject("thing");
            return (go.AddComponent<Throwing>(), go.AddComponent<Counting>());
        });
        for (int i = 0; i < 200; i++) t.Host.Step();

        Assert.Equal(Behaviour.FaultsBeforeDisable, bad.Frames);
        Assert.False(bad.Enabled);
        Assert.Equal(200, good.Frames);
        // The upper bound shows that the log does not grow with the 200 frames.
        Assert.InRange(lines, 2, 6);
        Assert.True(t.Context.Log.Contains("Throwing on 'thing' disabled"));
    }

    [Fact]
    public void A_system_that_throws_in_a_step_recovers_and_the_systems_after_it_still_step()
    {
        using var t = new TestInstance();
        var (failing, after) = t.Do(() => (t.Context.AddSystem(new FailingSystem()), t.Context.AddSystem(new StepCounter())));
        for (int i = 0; i < 120; i++) t.Host.Step();

        Assert.True(after.Steps > 50);
        Assert.Equal(after.Steps, failing.Steps);
        // Odd steps throw, so the faults are half the steps, rounded up: five steps throw at 1, 3
        // and 5, and (5 + 1) / 2 is 3.
        Assert.Equal((failing.Steps + 1) / 2, failing.Recoveries);
        Assert.True(t.Context.Clock.FrameCount >= 120);
    }
}
