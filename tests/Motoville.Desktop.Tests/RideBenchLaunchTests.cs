using System.Text.Json;

namespace Motoville.Desktop.Tests;

/// <summary>The bot ride benchmark from the command line: its flags, and a headless timing run's report.</summary>
public sealed class RideBenchLaunchTests
{
    [Fact]
    public void Headless_bench_ride_reports_its_riders_walkers_physics_and_real_time_factor()
    {
        var dir = GameProcess.TempDir();
        var report = Path.Combine(dir, "r.json");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(120), "--headless", "--scene", "RideBench",
            "--bench-bikes", "3", "--bench-peds", "5", "--bench-crashed", "1", "--frames", "300", "--seed", "1", "--report", report);
        Assert.True(code == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("RideBench", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("realTimeFactor").GetDouble() > 0);
        Assert.True(root.GetProperty("physicsStepMs").GetProperty("p50").GetDouble() > 0);
        Assert.True(root.GetProperty("peakWorkingSetBytes").GetInt64() > 0);
        var bench = root.GetProperty("state").GetProperty("bench");
        Assert.Equal(3, bench.GetProperty("riders").GetInt32());
        Assert.Equal(1, bench.GetProperty("thrown").GetInt32());
        Assert.Equal(5, bench.GetProperty("walkers").GetInt32());
        Assert.True(root.GetProperty("state").GetProperty("physics").GetProperty("bodies").GetInt32() > 0);
    }

    // What the game puts on the GPU is counted, so the window's memory can be split into ours and the driver's.
    [SkippableFact]
    public void Window_bench_ride_reports_what_it_put_on_the_gpu()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        var report = Path.Combine(dir, "r.json");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(180), "--scene", "RideBench",
            "--bench-bikes", "2", "--bench-peds", "4", "--frames", "60", "--seed", "1", "--report", report);
        Assert.True(code == 0, output);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var gpu = doc.RootElement.GetProperty("state").GetProperty("gpuContent");
        long meshes = gpu.GetProperty("meshBytes").GetInt64();
        long textures = gpu.GetProperty("textureBytes").GetInt64();
        long batches = gpu.GetProperty("batchBytes").GetInt64();
        Assert.True(meshes > 0 && batches > 0 && textures >= 0, gpu.ToString());
        Assert.True(gpu.GetProperty("peakBytes").GetInt64() >= meshes + textures + batches, gpu.ToString());
        // Far below the process's resident size, of which it is a part.
        Assert.True(meshes + textures + batches < doc.RootElement.GetProperty("peakWorkingSetBytes").GetInt64(), gpu.ToString());
    }

    // Every frame's split is in the CSV, and the report holds the frames after the first start's quality
    // measurement and the slowest frames with what happened in them.
    [SkippableFact]
    public void Window_bench_ride_writes_every_frames_split_and_reports_the_slowest()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        var report = Path.Combine(dir, "r.json");
        var csv = Path.Combine(dir, "frames.csv");
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(180), new Dictionary<string, string> { ["MOTOVILLE_FRAME_CSV"] = csv },
            "--scene", "RideBench", "--bench-bikes", "2", "--bench-peds", "4", "--frames", "90", "--seed", "1", "--report", report);
        Assert.True(code == 0, output);
        var lines = File.ReadAllLines(csv);
        Assert.StartsWith("frame,frameMs,workMs,updateMs,drawMs,swapMs,physicsSteps", lines[0]);
        Assert.Equal(91, lines.Length);
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.All(rows, r => Assert.True(double.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture) >= double.Parse(r[2], System.Globalization.CultureInfo.InvariantCulture) - 0.01, string.Join(',', r)));
        // A fresh data folder measures the quality first: those frames are flagged.
        Assert.Equal("1", rows[0][^1]);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var frames = doc.RootElement.GetProperty("state").GetProperty("frames");
        int settledFrom = frames.GetProperty("settledFromFrame").GetInt32();
        int first = rows.FindIndex(r => r[^1] == "0");
        Assert.Equal(first >= 0 ? first : rows.Count, settledFrom);
        var worst = frames.GetProperty("worst").EnumerateArray().ToList();
        Assert.NotEmpty(worst);
        double slowest = worst[0].GetProperty("workMs").GetDouble();
        Assert.True(slowest >= worst[^1].GetProperty("workMs").GetDouble());
        // The split adds up to the frame's work, less the input polling and bookkeeping around it.
        double split = worst[0].GetProperty("updateMs").GetDouble() + worst[0].GetProperty("drawMs").GetDouble() + worst[0].GetProperty("swapMs").GetDouble();
        Assert.InRange(split, slowest * 0.8, slowest + 0.05);
    }

    [Theory]
    [InlineData("--bench-bikes", "0", "from 1 to 64")]
    [InlineData("--bench-bikes", "65", "from 1 to 64")]
    [InlineData("--bench-peds", "-3", "from 0 to 400")]
    [InlineData("--bench-peds", "many", "not 'many'")]
    public void Bad_bench_flags_stop_with_a_clear_error(string flag, string value, string expected)
    {
        var dir = GameProcess.TempDir();
        var (code, output) = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--headless", "--scene", "RideBench", flag, value, "--frames", "5");
        Assert.Equal(2, code);
        Assert.Contains(expected, output);
    }
}
