using System.Diagnostics;
using System.Text.Json;
using Motoville.Engine.Core;

namespace Motoville.Engine.Hosting;

/// <summary>Frame-time and memory figures of one run, written as the JSON run report.</summary>
public sealed class RunStats
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly List<float> frameMs = new(4096);
    private readonly List<float> workMs = new(4096);
    private readonly Dictionary<string, double> sceneFirstFrames = new();
    private readonly Stopwatch wall = new();
    private double firstFrameMs;
    private TimeSpan lastFrameEnd;
    private long peakManaged;

    public long Frames => frameMs.Count;

    /// <summary>Wall-clock seconds from the start of the first recorded frame to the end of the last.</summary>
    public double WallSeconds => frameMs.Count == 0 ? 0 : lastFrameEnd.TotalSeconds + firstFrameMs / 1000.0;
    public long PeakManagedBytes => peakManaged;

    public void RecordFrame(double milliseconds)
    {
        if (frameMs.Count == 0)
        {
            firstFrameMs = milliseconds;
            wall.Restart();
        }
        // Up to here: writing the report after the last frame is no part of the run.
        lastFrameEnd = wall.Elapsed;
        frameMs.Add((float)milliseconds);
        if ((frameMs.Count & 15) == 1)
        {
            long m = GC.GetTotalMemory(false);
            if (m > peakManaged) peakManaged = m;
        }
    }

    /// <summary>Notes when a scene's first frame was shown, in milliseconds since the process started (the first time only).</summary>
    public void RecordSceneFirstFrame(string scene, double millisecondsSinceStart) => sceneFirstFrames.TryAdd(scene, Math.Round(millisecondsSinceStart, 1));

    private double renderScaleSum;
    private int renderScaleFrames;
    private float renderScaleMin = 1f;

    /// <summary>Notes the render scale a frame was drawn at (window hosts only).</summary>
    public void RecordRenderScale(float scale)
    {
        renderScaleSum += scale;
        renderScaleFrames++;
        renderScaleMin = MathF.Min(renderScaleMin, scale);
    }

    /// <summary>Counts a frame's work: its time without the wait for the next frame (window hosts only).</summary>
    public void RecordWork(double milliseconds) => workMs.Add((float)milliseconds);

    public double Percentile(double p) => Percentile(frameMs, p);

    public double WorkPercentile(double p) => Percentile(workMs, p);

    private static double Percentile(List<float> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int idx = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(idx, 0, sorted.Length - 1)];
    }

    private static long PeakWorkingSet()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    public void WriteReport(string path, EngineContext context)
    {
        long m = GC.GetTotalMemory(false);
        if (m > peakManaged) peakManaged = m;
        var report = new Dictionary<string, object?>
        {
            ["frames"] = Frames,
            ["frameTimeMs"] = new Dictionary<string, double>
            {
                ["p50"] = Math.Round(Percentile(50), 3),
                ["p95"] = Math.Round(Percentile(95), 3),
                ["p99"] = Math.Round(Percentile(99), 3),
                ["max"] = Math.Round(frameMs.Count == 0 ? 0 : frameMs.Max(), 3),
            },
            ["workTimeMs"] = workMs.Count == 0 ? null : new Dictionary<string, double>
            {
                ["p50"] = Math.Round(WorkPercentile(50), 3),
                ["p95"] = Math.Round(WorkPercentile(95), 3),
                ["p99"] = Math.Round(WorkPercentile(99), 3),
            },
            ["renderScale"] = renderScaleFrames == 0 ? null : new Dictionary<string, double>
            {
                ["mean"] = Math.Round(renderScaleSum / renderScaleFrames, 3),
                ["min"] = Math.Round(renderScaleMin, 3),
            },
            ["sceneFirstFrameMs"] = sceneFirstFrames.Count == 0 ? null : sceneFirstFrames,
            ["physicsSteps"] = context.Clock.PhysicsStepCount,
            ["physicsStepMs"] = new Dictionary<string, double>
            {
                ["p50"] = Math.Round(context.PhysicsStepTimes.Percentile(50), 3),
                ["p95"] = Math.Round(context.PhysicsStepTimes.Percentile(95), 3),
                ["max"] = Math.Round(context.PhysicsStepTimes.Percentile(100), 3),
            },
            ["gameTime"] = Math.Round(context.Clock.Time, 4),
            ["wallSeconds"] = Math.Round(WallSeconds, 3),
            // Unscaled game seconds per wall-clock second: how much faster than real time the run went.
            ["realTimeFactor"] = WallSeconds > 0 ? Math.Round(context.Clock.UnscaledTime / WallSeconds, 2) : 0,
            ["workingSetBytes"] = Environment.WorkingSet,
            ["peakWorkingSetBytes"] = PeakWorkingSet(),
            ["peakManagedBytes"] = peakManaged,
            ["allocatedBytes"] = GC.GetTotalAllocatedBytes(),
            ["gcCollections"] = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) },
            ["scene"] = context.Scenes.ActiveSceneName,
            ["screen"] = new Dictionary<string, object> { ["width"] = context.Screen.Width, ["height"] = context.Screen.Height, ["fullscreen"] = context.Screen.Fullscreen },
            ["state"] = context.ReportState,
        };
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(report, Indented));
    }
}
