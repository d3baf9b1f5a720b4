using System.Diagnostics;
using System.Text.Json;
using Motoville.Engine.Core;

namespace Motoville.Engine.Hosting;

/// <summary>Frame-time and memory figures of one run, written as the JSON run report.</summary>
public sealed class RunStats
{
    private readonly List<float> frameMs = new(4096);
    private readonly Stopwatch wall = new();
    private double firstFrameMs;
    private long peakManaged;

    public long Frames => frameMs.Count;

    /// <summary>Wall-clock seconds from the start of the first recorded frame to the end of the last.</summary>
    public double WallSeconds => frameMs.Count == 0 ? 0 : wall.Elapsed.TotalSeconds + firstFrameMs / 1000.0;
    public long PeakManagedBytes => peakManaged;

    public void RecordFrame(double milliseconds)
    {
        if (frameMs.Count == 0)
        {
            firstFrameMs = milliseconds;
            wall.Restart();
        }
        frameMs.Add((float)milliseconds);
        if ((frameMs.Count & 15) == 1)
        {
            long m = GC.GetTotalMemory(false);
            if (m > peakManaged) peakManaged = m;
        }
    }

    public double Percentile(double p)
    {
        if (frameMs.Count == 0) return 0;
        var sorted = frameMs.ToArray();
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
        File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
    }
}
