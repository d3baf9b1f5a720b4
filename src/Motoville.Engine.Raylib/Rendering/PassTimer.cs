using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Motoville.Engine.Logging;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// Times the renderer's passes when the environment variable MOTOVILLE_RENDER_TIMING is 1: waits for the driver to
/// finish after each pass (which costs some speed) and logs the average of every pass every few seconds. Off, it
/// does nothing.
/// </summary>
internal sealed class PassTimer
{
    private const int ReportEveryFrames = 240;
    private readonly bool enabled = Environment.GetEnvironmentVariable("MOTOVILLE_RENDER_TIMING") == "1";
    private readonly Stopwatch watch = new();
    private readonly List<(string Name, double Total)> passes = new();
    private int pass;
    private int frames;

    public bool Enabled => enabled;

    public void BeginFrame()
    {
        if (!enabled) return;
        Finish();
        pass = 0;
        watch.Restart();
    }

    /// <summary>Ends the pass named <paramref name="name"/> (a constant string: it is kept).</summary>
    public void Mark(string name)
    {
        if (!enabled) return;
        Finish();
        double ms = watch.Elapsed.TotalMilliseconds;
        if (pass == passes.Count) passes.Add((name, 0));
        passes[pass] = (name, passes[pass].Total + ms);
        pass++;
        watch.Restart();
    }

    private readonly Dictionary<string, double> counts = new();

    /// <summary>Adds to a named tally reported with the passes (what was drawn, how much).</summary>
    public void Count(string name, double amount)
    {
        if (!enabled) return;
        counts[name] = counts.GetValueOrDefault(name) + amount;
    }

    public void EndFrame(GameLog log)
    {
        if (!enabled || ++frames < ReportEveryFrames) return;
        if (counts.Count > 0)
        {
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            var top = counts.OrderByDescending(c => c.Value).Take(12).Select(c => $"{c.Key} {(c.Value / frames).ToString("0.#", ci)}");
            log.Info("Per frame: " + string.Join(", ", top));
            counts.Clear();
        }
        var text = new StringBuilder("Render passes (ms per frame):");
        for (int i = 0; i < passes.Count; i++)
        {
            text.Append(' ').Append(passes[i].Name).Append(' ').Append((passes[i].Total / frames).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            passes[i] = (passes[i].Name, 0);
        }
        log.Info(text.ToString());
        frames = 0;
    }

    private static void Finish()
    {
        if (OperatingSystem.IsLinux()) GlFinishLinux();
        else if (OperatingSystem.IsWindows()) GlFinishWindows();
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinishLinux();

    [DllImport("opengl32", EntryPoint = "glFinish")]
    private static extern void GlFinishWindows();
}
