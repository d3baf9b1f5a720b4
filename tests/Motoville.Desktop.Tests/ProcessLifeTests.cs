using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;
using Xunit.Abstractions;

namespace Motoville.Desktop.Tests;

/// <summary>The game as a real process: how it ends on signals, what it leaves behind, its log files.</summary>
[Collection(GameWindows.Name)]
public sealed class ProcessLifeTests(ITestOutputHelper output)
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);

    // Generous: a loaded machine may be slow; the figure itself goes to the test output.
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(15);

    private static string HostingDataDir(string? servicesUrl = null)
    {
        var dir = GameProcess.TempDir();
        var extra = servicesUrl is null ? "" : $",\"ServicesUrl\":{{\"text\":\"{servicesUrl}\"}}";
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            "{\"version\":1,\"values\":{\"Mode\":{\"int\":0},\"LobbyName\":{\"text\":\"Sala de teste\"},\"LobbyMaxPlayers\":{\"int\":4}" + extra + "}}");
        return dir;
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout, RunningGame game)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            if (condition()) return true;
            if (game.HasExited) return condition();
            Thread.Sleep(50);
        }
        return condition();
    }

    private static string LogText(string dir, string name = "motoville.log") => GameProcess.LogText(dir, name);

    [SkippableTheory]
    [InlineData(RunningGame.SigInt)]
    [InlineData(RunningGame.SigTerm)]
    public void A_signal_ends_a_hosting_window_and_the_services_it_started_stop_after_it(int signal)
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        Skip.If(signal == RunningGame.SigInt && RunningGame.SigIntIgnoredHere(), "this test run ignores SIGINT (a background job), so the game would too");
        var dir = HostingDataDir();
        var idle = new Dictionary<string, string> { [BackgroundServicesLauncher.IdleVariable] = "1" };
        using var game = RunningGame.Start(dir, idle, "--scene", "JogoCena");
        // "Here" is the room's heartbeat: services started, room created, hosting.
        Assert.True(WaitFor(() => LogText(dir).Contains("Here", StringComparison.Ordinal), StartTimeout, game), "the room never came up: " + game.Output + LogText(dir));
        var addressFile = Path.Combine(dir, "local-services.json");
        int servicesPid;
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(addressFile)))
            servicesPid = doc.RootElement.GetProperty("ProcessId").GetInt32();
        Assert.NotEqual(game.Id, servicesPid);
        using var services = Process.GetProcessById(servicesPid);

        try
        {
            var watch = Stopwatch.StartNew();
            Assert.True(game.Signal(signal));
            Assert.True(game.WaitForExit(ExitTimeout), "still running after the signal: " + LogText(dir));
            watch.Stop();
            output.WriteLine($"signal {signal}: exited {watch.ElapsedMilliseconds} ms after it; {LastLine(LogText(dir), "Stopped in")}");

            Assert.Equal(128 + signal, game.ExitCode);
            var log = LogText(dir);
            // On a slow machine the forced end may come first; it must still end with the signal's code.
            if (!log.Contains("Ending at once after", StringComparison.Ordinal)) Assert.Contains("Stopped in", log);
            Assert.DoesNotContain("Leaving the room failed", log);
            // The services are the background process's: the signal was not for them; with no window left they stop.
            Assert.True(services.WaitForExit(TimeSpan.FromSeconds(60)), "the services outlived their last window");
            Assert.False(File.Exists(addressFile), "the services' discovery file outlived them");
        }
        finally
        {
            if (!services.HasExited) services.Kill();
        }
    }

    [SkippableFact]
    public void A_second_signal_ends_a_riding_window_at_once_with_the_signals_code()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        var dir = GameProcess.TempDir();
        using var game = RunningGame.Start(dir, "--scene", "JogoCena");
        Assert.True(WaitFor(() => LogText(dir).Contains("Scene 'JogoCena' loaded", StringComparison.Ordinal), StartTimeout, game),
            "the ride never came up: " + game.Output + LogText(dir));
        // Let it draw a few frames, so the forced end finds the window thread inside the driver.
        Assert.False(WaitFor(() => false, TimeSpan.FromSeconds(1), game), "the game ended on its own");

        Assert.True(game.Signal(RunningGame.SigTerm));
        Assert.True(game.Signal(RunningGame.SigTerm));
        Assert.True(game.WaitForExit(ExitTimeout), "still running after two signals: " + LogText(dir));
        Assert.Equal(143, game.ExitCode);
    }

    [Fact]
    public async Task Quitting_on_SIGTERM_deletes_the_hosted_room_before_the_process_ends()
    {
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = GameProcess.TempDir(),
            Settings = new Dictionary<string, string?> { ["Motoville:RateLimits:signIn"] = "1000/60" },
        });
        var store = services.Services.GetRequiredService<IServiceStore>();
        var dir = HostingDataDir(services.BaseUrl.AbsoluteUri);
        using var game = RunningGame.Start(dir, "--headless", "--scene", "JogoCena");
        Assert.True(WaitFor(() => store.ListLobbiesAsync(default).GetAwaiter().GetResult().Count == 1, StartTimeout, game),
            "the room was never created: " + game.Output + LogText(dir));

        var watch = Stopwatch.StartNew();
        Assert.True(game.Signal(RunningGame.SigTerm));
        Assert.True(game.WaitForExit(ExitTimeout), "still running after SIGTERM: " + LogText(dir));
        output.WriteLine($"SIGTERM: exited {watch.ElapsedMilliseconds} ms after it; {LastLine(LogText(dir), "Stopped in")}");

        Assert.Equal(143, game.ExitCode);
        Assert.Empty(await store.ListLobbiesAsync(default));
    }

    [Fact]
    public void Two_processes_sharing_a_data_folder_keep_a_log_each_and_the_previous_runs()
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "motoville.log"), "an earlier run\n");
        using var first = RunningGame.Start(dir, "--headless", "--scene", "JogoCena");
        Assert.True(WaitFor(() => LogText(dir).Contains("Scene 'JogoCena' loaded", StringComparison.Ordinal), StartTimeout, first), first.Output);

        var (code, secondOutput) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--headless", "--scene", "Menu", "--frames", "30");
        Assert.True(code == 0, secondOutput);
        Assert.True(first.Signal(RunningGame.SigTerm));
        Assert.True(first.WaitForExit(ExitTimeout), LogText(dir));

        var firstLog = LogText(dir);
        var secondLog = LogText(dir, "motoville-2.log");
        Assert.Contains("Scene 'JogoCena' loaded", firstLog);
        Assert.Contains("Stopped in", firstLog);
        Assert.DoesNotContain("Scene 'Menu' loaded", firstLog);
        Assert.Contains("Scene 'Menu' loaded", secondLog);
        Assert.DoesNotContain("JogoCena", secondLog);
        Assert.Equal("an earlier run\n", File.ReadAllText(Path.Combine(dir, "motoville.log.1")));
    }

    [Fact]
    public void The_console_stays_quiet_and_log_level_trims_the_file()
    {
        var dir = GameProcess.TempDir();
        var (code, console) = GameProcess.Run(dir, TimeSpan.FromSeconds(90), "--headless", "--scene", "Menu", "--frames", "120");
        Assert.True(code == 0, console);
        // The garage's own lines ("0", "False", the room list's ratio) belong in the log, not on the console.
        var lines = console.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, l => l is "0" or "False" or "True" or "Here" || float.TryParse(l, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.Contains("Scene 'Menu' loaded", LogText(dir));

        var quiet = GameProcess.TempDir();
        Assert.Equal(0, GameProcess.Run(quiet, TimeSpan.FromSeconds(90), "--headless", "--scene", "Menu", "--frames", "30", "--log-level", "warning").ExitCode);
        Assert.DoesNotContain("Scene 'Menu' loaded", LogText(quiet));
        Assert.Equal(2, GameProcess.Run(quiet, TimeSpan.FromSeconds(60), "--log-level", "chatty").ExitCode);
    }

    [Theory]
    [InlineData("ftp://rooms.example.net/")]
    [InlineData("https://player:secret@rooms.example.net/")]
    [InlineData("not an address")]
    public void A_bad_services_address_on_the_command_line_is_refused_and_not_stored(string address)
    {
        var dir = GameProcess.TempDir();
        var (code, console) = GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--services", address);
        Assert.Equal(2, code);
        Assert.Contains("--services", console);
        var settings = Path.Combine(dir, "settings.json");
        Assert.False(File.Exists(settings) && File.ReadAllText(settings).Contains("ServicesUrl", StringComparison.Ordinal));
    }

    [Fact]
    public void A_good_services_address_from_the_flag_or_the_environment_is_stored()
    {
        var dir = GameProcess.TempDir();
        Assert.Equal(0, GameProcess.Run(dir, TimeSpan.FromSeconds(60), "--headless", "--frames", "1", "--services", "https://rooms.example.net").ExitCode);
        Assert.Contains("https://rooms.example.net/", File.ReadAllText(Path.Combine(dir, "settings.json")));

        var fromEnv = GameProcess.TempDir();
        var (code, console) = GameProcess.Run(fromEnv, TimeSpan.FromSeconds(60), new Dictionary<string, string> { ["MOTOVILLE_SERVICES_URL"] = "http://10.0.0.5:5080" },
            "--headless", "--frames", "1");
        Assert.True(code == 0, console);
        Assert.Contains("http://10.0.0.5:5080/", File.ReadAllText(Path.Combine(fromEnv, "settings.json")));
    }

    private static string LastLine(string text, string fragment) =>
        text.Split('\n').LastOrDefault(l => l.Contains(fragment, StringComparison.Ordinal))?.Trim() ?? "(no line)";
}
