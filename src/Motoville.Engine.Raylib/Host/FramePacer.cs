using System.Diagnostics;

namespace Motoville.Engine.Raylib.Host;

/// <summary>Waits out the rest of a frame at a target rate: sleeps while far from the end, then spins the last stretch.</summary>
internal sealed class FramePacer
{
    // Sleeps on a busy machine overshoot by about this much.
    private const double SpinMs = 1.5;

    /// <summary>Returns once <paramref name="frame"/> has run a whole period of <paramref name="framesPerSecond"/> (at once for no limit).</summary>
    public void WaitForNextFrame(Stopwatch frame, int framesPerSecond)
    {
        if (framesPerSecond <= 0) return;
        double period = 1000.0 / framesPerSecond;
        while (true)
        {
            double left = period - frame.Elapsed.TotalMilliseconds;
            if (left <= 0) return;
#pragma warning disable RS0030 // Frame pacing: sleeping out the frame's spare time is the point.
            if (left > SpinMs) Thread.Sleep(TimeSpan.FromMilliseconds(left - SpinMs));
#pragma warning restore RS0030
            else Thread.SpinWait(64);
        }
    }
}
