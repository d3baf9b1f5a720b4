using System.Diagnostics;
using Motoville.Engine.Hosting;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Hosting;

/// <summary>"--realtime": a headless run that keeps wall-clock pace. Only lower bounds: a loaded machine is slower.</summary>
public sealed class RealTimePacingTests
{
    [Fact]
    public void A_paced_run_takes_at_least_its_simulated_time_and_does_not_race_after_a_stall()
    {
        using var t = new TestInstance();
        t.Host.RealTime = true;
        // Timed from before the step that sets the pace, so a pause of this thread right after it still counts.
        var watch = Stopwatch.StartNew();
        t.Host.Step();
        for (int i = 0; i < 30; i++) t.Host.Step();
        Assert.True(watch.Elapsed.TotalSeconds >= 0.5, watch.Elapsed.ToString());

        // A one-second stall is not made up by running the next frames flat out: the step that finds it forgives it.
        Thread.Sleep(1000);
        watch.Restart();
        t.Host.Step();
        for (int i = 0; i < 30; i++) t.Host.Step();
        Assert.True(watch.Elapsed.TotalSeconds >= 0.5, watch.Elapsed.ToString());
    }

    [Fact]
    public void The_flag_is_parsed()
    {
        Assert.True(HostOptions.Parse(["--headless", "--realtime"]).RealTime);
        Assert.False(HostOptions.Parse(["--headless"]).RealTime);
    }
}
