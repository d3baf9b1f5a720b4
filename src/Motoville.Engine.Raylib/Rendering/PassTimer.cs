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

    public void EndFrame(GameLog log)
    {
        if (!enabled || ++frames < ReportEveryFrames) return;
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
