/*
 * Checks how DynamicRenderScale turns measured frame times into a render scale, and how
 * QualitySettings uses it. Times are judged in windows of WindowFrames reports against a budget of
 * 1000 / 60, about 16.7 ms. Reset sets the starting scale, and Run then feeds whole windows of one
 * constant time.
 */
namespace Motoville.Engine.Graphics.Tests;

public class RenderScaleTests
{
    private const double Budget = 1000.0 / 60;

    private static float Run(DynamicRenderScale d, double workMs, int windows, float ceiling = 1f)
    {
        for (int i = 0; i < windows * DynamicRenderScale.WindowFrames; i++) d.Report(workMs, Budget, ceiling);
        return d.Scale;
    }

    [Theory]
    // Long frames leave full size for three quarters at once (the stretch has a cost of its own), then step down to
    // the floor and stay there; frames with room keep full size.
    [InlineData(30.0, 1, 0.75f)]
    [InlineData(30.0, 3, 0.55f)]
    [InlineData(30.0, 20, QualitySettings.MinRenderScale)]
    [InlineData(14.0, 5, 1f)]
    public void Long_frames_lower_the_scale_a_step_per_window(double workMs, int windows, float expected)
    {
        // At 30 ms the first window goes from 1 to 0.75 and two more reach 0.55, a further 0.1 per
        // window. 14 ms is within the budget and changes nothing.
        var d = new DynamicRenderScale();
        d.Reset(1f);
        Assert.Equal(expected, Run(d, workMs, windows), 3);
    }

    [Fact]
    public void The_scale_climbs_back_but_never_above_the_chosen_scale()
    {
        var d = new DynamicRenderScale();
        d.Reset(0.8f);
        Run(d, 40.0, 10, ceiling: 0.8f);
        Assert.Equal(QualitySettings.MinRenderScale, d.Scale, 3);
        Assert.Equal(0.8f, Run(d, 5.0, 20, ceiling: 0.8f), 3);
        // Frames in between (neither long nor with much room) leave it where it is.
        d.Reset(0.7f);
        // This is about 14.2 ms. The ceiling of 1 leaves space to climb, so staying at 0.7 is due
        // to the frame time alone.
        Assert.Equal(0.7f, Run(d, Budget * 0.85, 10, ceiling: 1f), 3);
    }

    [Fact]
    public void A_few_hitches_in_a_window_do_not_move_the_scale()
    {
        var d = new DynamicRenderScale();
        d.Reset(1f);
        for (int w = 0; w < 5; w++)
            for (int i = 0; i < DynamicRenderScale.WindowFrames; i++) d.Report(i < 3 ? 200.0 : 12.0, Budget, 1f);
        Assert.Equal(1f, d.Scale, 3);
    }

    [Fact]
    public void Nonsense_frame_times_are_ignored()
    {
        var d = new DynamicRenderScale();
        d.Reset(1f);
        Run(d, double.NaN, 3);
        Run(d, -5.0, 3);
        Assert.Equal(1f, d.Scale, 3);
    }

    /// <summary>
    /// 0.49 and 1.01 lie just outside the allowed range, and NaN would pass a check made only of
    /// "less than" and "greater than".
    /// </summary>
    [Theory]
    [InlineData(0.49f)]
    [InlineData(1.01f)]
    [InlineData(float.NaN)]
    public void A_render_scale_outside_its_range_is_refused(float scale) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new QualitySettings().RenderScale = scale);

    [Fact]
    public void Dynamic_mode_draws_at_the_governed_scale_and_fixed_mode_at_the_chosen_one()
    {
        var q = new QualitySettings { RenderScale = 0.9f };
        for (int i = 0; i < 3 * DynamicRenderScale.WindowFrames; i++) q.ReportFrameWork(40.0);
        // With dynamic resolution off, long frames leave the chosen 0.9 in force.
        Assert.Equal(0.9f, q.EffectiveRenderScale, 3);
        q.DynamicResolution = true;
        for (int i = 0; i < 3 * DynamicRenderScale.WindowFrames; i++) q.ReportFrameWork(40.0);
        // Three long windows lower 0.9 to 0.6, 0.1 each; the larger first drop to 0.75 belongs to
        // leaving full size.
        Assert.Equal(0.6f, q.EffectiveRenderScale, 3);
    }
}
