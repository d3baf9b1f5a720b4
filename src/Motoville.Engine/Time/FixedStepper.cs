namespace Motoville.Engine.Time;

/// <summary>The fixed-step accumulator: how many physics steps a frame of a given scaled length owes.</summary>
public sealed class FixedStepper
{
    private double accumulator;

    public double Accumulator => accumulator;

    /// <summary>Adds the frame's scaled time and returns the number of steps due, capped; excess backlog is dropped.</summary>
    public int Advance(double scaledDelta, double step, int maxSteps)
    {
        accumulator += scaledDelta;
        // Small tolerance so 0.02 + 0.02 + 0.01… sums do not lose a step to rounding.
        int steps = (int)Math.Floor((accumulator + 1e-9) / step);
        if (steps > maxSteps)
        {
            steps = maxSteps;
            accumulator = Math.Min(accumulator - steps * step, step);
        }
        else
        {
            accumulator -= steps * step;
        }
        if (accumulator < 0) accumulator = 0;
        return steps;
    }

    public void Reset() => accumulator = 0;

    /// <summary>
    /// How many steps of the measured cost fit in <paramref name="share"/> of a frame that lasted
    /// <paramref name="frameSeconds"/>: at least one, at most <paramref name="maxSteps"/>. Spending only a share of the
    /// last frame on physics keeps the next frame from growing without bound: the game slows instead of spiralling.
    /// </summary>
    public static int StepsThatFit(double frameSeconds, double stepCostMs, double share, int maxSteps)
    {
        if (maxSteps < 1) return 1;
        if (!(stepCostMs > 0) || !(share > 0) || !(frameSeconds > 0)) return maxSteps;
        double fit = Math.Floor(frameSeconds * 1000.0 * share / stepCostMs);
        return (int)Math.Clamp(fit, 1, maxSteps);
    }
}
