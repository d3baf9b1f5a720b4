namespace Motoville.Engine.Graphics.Tests;

public class QualityChooserTests
{
    private const double Budget = 1000.0 / 60;

    /// <summary>Feeds frames whose work depends on the level drawn until the chooser decides.</summary>
    private static (int Level, int Frames) Choose(Func<int, double> workAtLevel, Func<int, double>? firstFrames = null) =>
        Choose(workAtLevel, out _, firstFrames);

    private static (int Level, int Frames) Choose(Func<int, double> workAtLevel, out int highestTried, Func<int, double>? firstFrames = null)
    {
        var c = new QualityChooser(3);
        int frames = 0;
        highestTried = c.Level;
        while (!c.Done && frames < 10_000)
        {
            highestTried = Math.Min(highestTried, c.Level);
            double ms = frames < QualityChooser.WarmUpFrames && firstFrames is not null ? firstFrames(c.Level) : workAtLevel(c.Level);
            c.Report(ms, Budget);
            frames++;
        }
        return (c.Level, frames);
    }

    [Theory]
    // A fast machine keeps the highest level; a software renderer drops to the level that leaves room at 60 fps.
    [InlineData(5.0, 5.0, 5.0, 0)]
    [InlineData(20.0, 9.0, 6.0, 1)]
    [InlineData(30.0, 20.0, 8.0, 2)]
    // Even the lowest level too slow: it is kept (the render scale takes it from there).
    [InlineData(60.0, 50.0, 40.0, 2)]
    public void The_highest_level_with_room_in_the_frame_budget_is_chosen(double high, double medium, double low, int expected)
    {
        double[] ms = [high, medium, low];
        var (level, frames) = Choose(l => ms[l], out int highestTried);
        Assert.Equal(expected, level);
        // It climbs from the lowest level: a machine never draws more than one level above what it can hold.
        Assert.True(highestTried >= expected - 1, $"tried level {highestTried}");
        // A short measurement: a few seconds at most.
        Assert.True(frames <= QualityChooser.WarmUpFrames + 3 * (QualityChooser.SettleFrames + QualityChooser.SampleFrames));
    }

    [Fact]
    public void Slow_first_frames_while_shaders_compile_do_not_count()
    {
        var (level, _) = Choose(_ => 5.0, firstFrames: _ => 500.0);
        Assert.Equal(0, level);
    }

    [Fact]
    public void Quality_settings_apply_each_level_tried_and_report_the_choice_once()
    {
        var q = new QualitySettings();
        var chosen = new List<int>();
        q.LevelChosen += (l, _) => chosen.Add(l);
        q.ChooseFromMeasurement();
        double[] ms = [30.0, 8.0, 4.0];
        for (int i = 0; i < 500; i++) q.ReportFrameWork(ms[q.Level]);
        Assert.Equal([1], chosen);
        Assert.Equal(1, q.Level);
        Assert.False(q.Choosing);
    }

    [Fact]
    public void A_level_the_player_picks_ends_the_measurement()
    {
        var q = new QualitySettings();
        bool chose = false;
        q.LevelChosen += (_, _) => chose = true;
        q.ChooseFromMeasurement();
        q.Level = 2;
        for (int i = 0; i < 500; i++) q.ReportFrameWork(4.0);
        Assert.False(chose);
        Assert.Equal(2, q.Level);
    }
}
