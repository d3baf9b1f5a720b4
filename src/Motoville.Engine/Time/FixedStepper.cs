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
}
