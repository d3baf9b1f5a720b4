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

    // A room server on a busy machine: its frames take longer than their simulated time, but what waits in real
    // seconds (the room's heartbeat) still counts wall-clock seconds, while a run without pacing repeats exactly.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_real_time_clock_follows_the_wall_clock_when_paced_frames_fall_behind(bool paced)
    {
        using var t = new TestInstance();
        t.Host.RealTime = paced;
        t.Do(() => new Motoville.Engine.Core.GameObject(t.Context, "slow").AddComponent<SlowFrames>());
        t.Host.Step();
        double realBefore = t.Context.Clock.RealTime;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < 20; i++) t.Host.Step();
        double wall = watch.Elapsed.TotalSeconds, real = t.Context.Clock.RealTime - realBefore;
        if (paced) Assert.InRange(real, wall * 0.9, wall * 1.1 + 0.05);
        else Assert.Equal(20 * (double)t.Host.FrameTime, real, 4);
        Assert.True(wall >= 20 * SlowFrames.Seconds, wall.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Each frame's work takes 50 ms of wall-clock time, three times a 60 Hz frame.</summary>
    private sealed class SlowFrames : Motoville.Engine.Core.Behaviour
    {
        public const double Seconds = 0.05;

        protected override void OnFrame()
        {
            var busy = Stopwatch.StartNew();
            while (busy.Elapsed.TotalSeconds < Seconds) { }
        }
    }

    [Fact]
    public void The_flag_is_parsed()
    {
        Assert.True(HostOptions.Parse(["--headless", "--realtime"]).RealTime);
        Assert.False(HostOptions.Parse(["--headless"]).RealTime);
    }
}
