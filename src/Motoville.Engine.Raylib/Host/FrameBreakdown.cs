using System.Globalization;
using System.Text;

namespace Motoville.Engine.Raylib.Host;

/// <summary>
/// Every window frame's split (update, draw, swap) with what happened in it (physics steps, collections, render
/// scale), for the run report: the frame times of the frames after the first start's quality measurement, and the
/// slowest frames with what each one did, so a long frame can be told apart from a slow machine. Writes every frame
/// as CSV when MOTOVILLE_FRAME_CSV names a file. Records go into an array that only grows (no allocation per frame).
/// </summary>
public sealed class FrameBreakdown
{
    public const string StateKey = "frames";
    private const int WorstShown = 12;

    private FrameRecord[] records = new FrameRecord[4096];
    private int count;
    private int settledFrom = -1;

    internal void Add(in FrameRecord record)
    {
        if (count == records.Length) Array.Resize(ref records, records.Length * 2);
        if (settledFrom < 0 && !record.Choosing) settledFrom = count;
        records[count++] = record;
    }

    internal int Count => count;
    internal ref readonly FrameRecord this[int i] => ref records[i];

    /// <summary>The first frame drawn at the level the quality measurement chose (0 when none ran, the frame count while it still runs).</summary>
    public int settledFromFrame => settledFrom >= 0 ? settledFrom : count;

    /// <summary>Frame times from <see cref="settledFromFrame"/> on: what the player sees once the level is chosen.</summary>
    public Dictionary<string, double> settledFrameMs => Percentiles(r => r.FrameMs);

    /// <summary>Work times (frame without the wait) from <see cref="settledFromFrame"/> on.</summary>
    public Dictionary<string, double> settledWorkMs => Percentiles(r => r.WorkMs);

    /// <summary>The slowest frames by work time, each with its split and what happened in it.</summary>
    public List<Dictionary<string, object>> worst
    {
        get
        {
            var order = Enumerable.Range(0, count).OrderByDescending(i => records[i].WorkMs).Take(WorstShown);
            var list = new List<Dictionary<string, object>>();
            foreach (int i in order)
            {
                ref readonly var r = ref records[i];
                list.Add(new Dictionary<string, object>
                {
                    ["frame"] = i,
                    ["workMs"] = Math.Round(r.WorkMs, 2),
                    ["updateMs"] = Math.Round(r.UpdateMs, 2),
                    ["drawMs"] = Math.Round(r.DrawMs, 2),
                    ["swapMs"] = Math.Round(r.SwapMs, 2),
                    ["physicsSteps"] = r.PhysicsSteps,
                    ["collections"] = new[] { (int)r.Gen0, r.Gen1, r.Gen2 },
                    ["renderScale"] = Math.Round(r.RenderScale, 3),
                    ["scaleChanged"] = i > 0 && records[i - 1].RenderScale != r.RenderScale,
                    ["choosing"] = r.Choosing,
                });
            }
            return list;
        }
    }

    private Dictionary<string, double> Percentiles(Func<FrameRecord, float> pick)
    {
        int from = settledFromFrame;
        var values = new float[Math.Max(0, count - from)];
        for (int i = from; i < count; i++) values[i - from] = pick(records[i]);
        Array.Sort(values);
        double At(double p) => values.Length == 0 ? 0 : Math.Round(values[Math.Clamp((int)Math.Ceiling(p / 100.0 * values.Length) - 1, 0, values.Length - 1)], 3);
        return new Dictionary<string, double> { ["frames"] = values.Length, ["p50"] = At(50), ["p95"] = At(95), ["p99"] = At(99), ["max"] = At(100) };
    }

    /// <summary>Writes one line per frame; the caller reports a failure.</summary>
    public void WriteCsv(string path)
    {
        var ci = CultureInfo.InvariantCulture;
        var text = new StringBuilder("frame,frameMs,workMs,updateMs,drawMs,swapMs,physicsSteps,gen0,gen1,gen2,renderScale,choosing\n");
        for (int i = 0; i < count; i++)
        {
            ref readonly var r = ref records[i];
            text.Append(ci, $"{i},{r.FrameMs:0.###},{r.WorkMs:0.###},{r.UpdateMs:0.###},{r.DrawMs:0.###},{r.SwapMs:0.###},{r.PhysicsSteps},{r.Gen0},{r.Gen1},{r.Gen2},{r.RenderScale:0.###},{(r.Choosing ? 1 : 0)}\n");
        }
        File.WriteAllText(path, text.ToString());
    }
}
