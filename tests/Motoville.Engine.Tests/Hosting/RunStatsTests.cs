/*
 * Checks that RunStats.WallSeconds is 0 before any frame and then stays at its value as of the
 * last RecordFrame call.
 */
using System.Diagnostics;
using Motoville.Engine.Hosting;

namespace Motoville.Engine.Tests.Hosting;

public sealed class RunStatsTests
{
    [Fact]
    public void Wall_time_ends_with_the_last_frame_not_when_the_report_is_written()
    {
        var stats = new RunStats();
        Assert.Equal(0, stats.WallSeconds);
        stats.RecordFrame(40.0);
        stats.RecordFrame(1.0);
        double atLastFrame = stats.WallSeconds;
        // The first frame counts whole (it ran before the clock started).
        Assert.True(atLastFrame >= 0.040, $"{atLastFrame} s");

        // More than 30 ms pass without a frame; a clock still running would break the exact
        // equality below.
        var after = Stopwatch.StartNew();
        SpinWait.SpinUntil(() => after.ElapsedMilliseconds > 30);
        Assert.Equal(atLastFrame, stats.WallSeconds);
    }
}
