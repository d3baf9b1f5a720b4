using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;
using Motoville.Services.Tests.Relay;
using Xunit.Abstractions;

namespace Motoville.Desktop.Tests;

/// <summary>
/// A full room on the dedicated server for minutes of real time: 16 headless clients, each a real process riding a
/// script at wall-clock pace. MOTOVILLE_SOAK=1 runs it; MOTOVILLE_SOAK_SECONDS sets how long the room rides (600).
/// </summary>
[Collection(GameWindows.Name)]
public sealed partial class RoomServerSoakTests(ITestOutputHelper output)
{
    private const int Riders = 16;
    private const int StatusSeconds = 30;

    // The server keeps the last 4096 network updates (68 s at 60 frames a second, longer while its frames fall behind
    // on a busy machine): a status line this long after the last join covers riding only (joins build the bikes).
    private static readonly TimeSpan UpdateWindow = TimeSpan.FromSeconds(180);

    [SoakFact]
    public async Task The_server_holds_a_full_room_riding_without_a_disconnect_a_slow_network_update_or_growing_memory()
    {
        int seconds = int.TryParse(Environment.GetEnvironmentVariable("MOTOVILLE_SOAK_SECONDS"), out var s) && s > 0 ? s : 600;
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = GameProcess.TempDir(),
            Settings = new Dictionary<string, string?> { ["Motoville:RateLimits:signIn"] = "1000/60" },
        });
        var store = services.Services.GetRequiredService<IServiceStore>();
        string url = services.BaseUrl.AbsoluteUri;
        var serverDir = GameProcess.TempDir();
        using var server = RunningGame.Start(serverDir, "--server", "--room", "Soak", "--max-players", Riders.ToString(CultureInfo.InvariantCulture),
            "--status-every", StatusSeconds.ToString(CultureInfo.InvariantCulture), "--services", url);
        Assert.True(Until(() => store.ListLobbiesAsync(default).GetAwaiter().GetResult().Count == 1, TimeSpan.FromMinutes(3), server),
            "the room never came up: " + server.Output);
        var lobby = (await store.ListLobbiesAsync(default))[0];

        var script = Path.Combine(GameProcess.TempDir(), "ride.txt");
        File.WriteAllText(script, RideScript(seconds + 300));
        var clients = new List<RunningGame>();
        try
        {
            for (int i = 0; i < Riders; i++)
            {
                var dir = GameProcess.TempDir();
                File.WriteAllText(Path.Combine(dir, "settings.json"),
                    $"{{\"version\":1,\"values\":{{\"Mode\":{{\"int\":1}},\"ID\":{{\"text\":\"{lobby.Id}\"}},\"ServicesUrl\":{{\"text\":\"{url}\"}},\"playername\":{{\"text\":\"Rider {i + 1}\"}}}}}}");
                clients.Add(RunningGame.Start(dir, "--headless", "--realtime", "--log-level", "warning", "--scene", "JogoCena", "--script", script));
            }
            Assert.True(Until(() => server.Output.Contains($"{Riders} riding.", StringComparison.Ordinal), TimeSpan.FromMinutes(5), server),
                "the room never filled: " + server.Output + Tails(clients));
            var full = Stopwatch.StartNew();
            var filledAt = DateTime.UtcNow;
            int joinedAt = server.Output.Length;

            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(seconds) && !server.HasExited && clients.All(c => !c.HasExited))
                await Task.Delay(1000);
            string during = server.Output[joinedAt..];
            Assert.False(server.HasExited, "the server stopped: " + server.Output);
            Assert.All(clients, c => Assert.False(c.HasExited, "a client stopped: " + c.Output));
            Assert.DoesNotContain(" left; ", during);

            var lines = StatusLines(GameProcess.LogText(serverDir), filledAt).ToList();
            var steady = lines.Where(l => l.At >= UpdateWindow).ToList();
            foreach (var l in lines)
                output.WriteLine(FormattableString.Invariant(
                    $"{l.At.TotalSeconds,5:0}s after the room filled: {l.Riding} riding, network update p50 {l.P50:0.000} ms, p99 {l.P99:0.000} ms, own CPU p50 {l.CpuP50:0.000} ms, p99 {l.CpuP99:0.000} ms, managed {l.Managed:0.0} MB, working set {l.WorkingSet:0.0} MB"));
            Assert.True(steady.Count >= 3, $"too few status lines to judge: {lines.Count}");
            Assert.All(lines, l => Assert.Equal(Riders, l.Riding));
            // The server's own cost; the wall time also holds every wait for a core on a shared machine (printed above).
            Assert.All(steady, l => Assert.True(l.CpuP99 < 1.0, FormattableString.Invariant($"network update p99 {l.CpuP99} ms of CPU at {l.At.TotalSeconds:0} s")));

            // Flat: the last third of the run holds no more than the first steady third, give or take the collector's swing.
            int third = Math.Max(1, steady.Count / 3);
            double earlyManaged = steady.Take(third).Max(l => l.Managed), lateManaged = steady.TakeLast(third).Max(l => l.Managed);
            double earlySet = steady.Take(third).Max(l => l.WorkingSet), lateSet = steady.TakeLast(third).Max(l => l.WorkingSet);
            output.WriteLine(FormattableString.Invariant(
                $"{Riders} riders for {full.Elapsed.TotalSeconds:0} s (load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}): steady network update p99 at most {steady.Max(l => l.CpuP99):0.000} ms of CPU, {steady.Max(l => l.P99):0.000} ms of wall time; managed {earlyManaged:0.0} -> {lateManaged:0.0} MB, working set {earlySet:0.0} -> {lateSet:0.0} MB"));
            Assert.True(lateManaged <= earlyManaged * 1.25 + 8, $"managed memory grew from {earlyManaged} to {lateManaged} MB");
            Assert.True(lateSet <= earlySet * 1.15 + 16, $"working set grew from {earlySet} to {lateSet} MB");

            Assert.True(server.Signal(RunningGame.SigTerm));
            Assert.True(server.WaitForExit(TimeSpan.FromSeconds(30)), "still running after SIGTERM: " + server.Output);
            Assert.Empty(await store.ListLobbiesAsync(default));
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>Throttle along, steer a little each way, get back on after a fall: over and over.</summary>
    private static string RideScript(int seconds)
    {
        var text = new StringBuilder();
        for (int t = 2; t < seconds; t += 20)
        {
            text.Append(CultureInfo.InvariantCulture, $"{t} key-down W\n{t + 9} key-up W\n");
            text.Append(CultureInfo.InvariantCulture, $"{t + 9.5} key-down A\n{t + 11} key-up A\n");
            text.Append(CultureInfo.InvariantCulture, $"{t + 12} key-down W\n{t + 16} key-up W\n");
            text.Append(CultureInfo.InvariantCulture, $"{t + 16.5} key-down D\n{t + 18} key-up D\n");
            text.Append(CultureInfo.InvariantCulture, $"{t + 19} key-down R\n{t + 19.2} key-up R\n");
        }
        return text.ToString();
    }

    /// <summary>One status line; the update's own CPU time is the wall time where the platform does not tell it.</summary>
    private sealed record StatusLine(TimeSpan At, int Riding, double P50, double P99, double CpuP50, double CpuP99, double Managed, double WorkingSet);

    /// <summary>The server's status lines logged after a moment, timed from it.</summary>
    private static IEnumerable<StatusLine> StatusLines(string log, DateTime after)
    {
        foreach (Match m in StatusPattern().Matches(log))
        {
            // The log keeps local time, for the person reading it.
            var when = DateTime.ParseExact(m.Groups["when"].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal).ToUniversalTime();
            if (when < after) continue;
            yield return new StatusLine(when - after, int.Parse(m.Groups["riding"].Value, CultureInfo.InvariantCulture),
                Number(m, "p50"), Number(m, "p99"), Number(m, m.Groups["cpu50"].Success ? "cpu50" : "p50"), Number(m, m.Groups["cpu99"].Success ? "cpu99" : "p99"),
                Number(m, "managed"), Number(m, "set"));
        }
    }

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"(?<when>\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}).*?Room server: (?<riding>\d+) riding; network update p50 (?<p50>[\d.]+) ms, p99 (?<p99>[\d.]+) ms(?: \(own CPU time p50 (?<cpu50>[\d.]+) ms, p99 (?<cpu99>[\d.]+) ms\))?; managed (?<managed>[\d.]+) MB, working set (?<set>[\d.]+) MB")]
    private static partial Regex StatusPattern();

    private static string Tails(IEnumerable<RunningGame> games) =>
        string.Join("\n", games.Select((g, i) => $"client {i + 1}: {(g.Output.Length > 400 ? g.Output[^400..] : g.Output)}"));

    private static bool Until(Func<bool> condition, TimeSpan timeout, RunningGame game)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition()) return true;
            if (game.HasExited) return condition();
            Thread.Sleep(100);
        }
        return condition();
    }
}
