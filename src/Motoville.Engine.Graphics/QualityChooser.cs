namespace Motoville.Engine.Graphics;

/// <summary>
/// Picks a quality level from a short measurement: starting at the lowest level, it times a few dozen frames' work
/// and steps up a level while the slow frames leave the frame budget some room, keeping the highest level that did;
/// the lowest level is kept whatever it measures. Starting low means a slow machine (a software renderer) never
/// draws, nor allocates for, a level it cannot hold: its first seconds stay smooth. Frames right after a start or a
/// change of level (shaders compiling, textures arriving) are not counted. Does not allocate per frame.
/// </summary>
public sealed class QualityChooser
{
    public const int WarmUpFrames = 20;
    public const int SettleFrames = 10;
    public const int SampleFrames = 30;
    // A level holds when its slow frames take at most this share of the budget: what is measured (the menu) is
    // lighter than riding through town.
    public const float Headroom = 0.6f;

    private readonly int levelCount;
    private readonly float[] samples = new float[SampleFrames];
    private int skip = WarmUpFrames;
    private int count;
    private double heldMs;

    /// <param name="levelCount">Levels from 0 (highest) to <paramref name="levelCount"/> − 1 (lowest).</param>
    public QualityChooser(int levelCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levelCount, 1);
        this.levelCount = levelCount;
        Level = levelCount - 1;
        Done = levelCount == 1;
    }

    /// <summary>The level to draw at now; the choice once <see cref="Done"/>.</summary>
    public int Level { get; private set; }

    public bool Done { get; private set; }

    /// <summary>The slow-end work time measured at the last level tried, in milliseconds.</summary>
    public double LastMeasuredMs { get; private set; }

    /// <summary>Counts one frame's work; true when <see cref="Level"/> changed or the choice was made.</summary>
    public bool Report(double workMs, double budgetMs)
    {
        if (Done || !double.IsFinite(workMs) || workMs < 0 || !(budgetMs > 0)) return false;
        if (skip > 0)
        {
            skip--;
            return false;
        }
        samples[count++] = (float)workMs;
        if (count < SampleFrames) return false;
        count = 0;
        Array.Sort(samples);
        double measured = samples[SampleFrames * 3 / 4];
        bool holds = measured <= budgetMs * Headroom;
        if (!holds)
        {
            // Back to the level below, which held; the lowest level stays whatever it measured.
            if (Level < levelCount - 1)
            {
                Level++;
                measured = heldMs;
            }
            LastMeasuredMs = measured;
            Done = true;
            return true;
        }
        LastMeasuredMs = measured;
        if (Level == 0)
        {
            Done = true;
            return true;
        }
        heldMs = measured;
        Level--;
        skip = SettleFrames;
        return true;
    }
}
