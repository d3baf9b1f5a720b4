using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;
using Xunit.Abstractions;

namespace Motoville.Desktop.Tests;

/// <summary>A room between two real game processes on this machine's services: the host going away, the host's window losing focus.</summary>
[Collection(GameWindows.Name)]
public sealed class RoomAcrossProcessesTests(ITestOutputHelper output)
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private const string HostLeft = "O Host fechou o servidor.";

    [Fact]
    public async Task When_the_host_quits_the_joiner_is_in_the_menu_with_the_reason_and_the_room_is_unlisted_within_two_seconds()
    {
        await using var services = await StartServices();
        var store = services.Services.GetRequiredService<IServiceStore>();
        string url = services.BaseUrl.AbsoluteUri;
        var hostDir = DataDir(url, "\"Mode\":{\"int\":0},\"LobbyName\":{\"text\":\"Sala que fecha\"},\"LobbyMaxPlayers\":{\"int\":4}");
        using var host = RunningGame.Start(hostDir, "--headless", "--realtime", "--scene", "JogoCena");
        var lobbyId = await Listed(store, host, hostDir);
        var joinerDir = DataDir(url, $"\"Mode\":{{\"int\":1}},\"ID\":{{\"text\":\"{lobbyId}\"}}");
        using var joiner = RunningGame.Start(joinerDir, "--headless", "--realtime", "--scene", "JogoCena");
        Joined(store, lobbyId, joiner, joinerDir);

        var watch = Stopwatch.StartNew();
        Assert.True(host.Signal(RunningGame.SigTerm));
        TimeSpan? unlisted = null, inMenu = null;
        while (watch.Elapsed < TimeSpan.FromSeconds(20) && (unlisted is null || inMenu is null))
        {
            if (unlisted is null && (await store.ListLobbiesAsync(default)).Count == 0) unlisted = watch.Elapsed;
            var log = GameProcess.LogText(joinerDir);
            if (inMenu is null && log.Contains("Scene 'Menu' loaded.", StringComparison.Ordinal) && log.Contains("Menu shows: " + HostLeft, StringComparison.Ordinal))
                inMenu = watch.Elapsed;
            await Task.Delay(20);
        }
        Assert.True(host.WaitForExit(TimeSpan.FromSeconds(15)), "the host did not quit: " + GameProcess.LogText(hostDir));
        output.WriteLine(FormattableString.Invariant(
            $"after the host's SIGTERM: room unlisted {unlisted?.TotalMilliseconds:0} ms, joiner in the menu showing why {inMenu?.TotalMilliseconds:0} ms, host exited {watch.ElapsedMilliseconds} ms"));
        Assert.True(unlisted is not null, "the room stayed listed");
        Assert.True(inMenu is not null, "the joiner never showed the menu with the reason: " + GameProcess.LogText(joinerDir));
        Assert.True(unlisted <= TimeSpan.FromSeconds(2), $"the room was listed for {unlisted} after the host quit");
        Assert.True(inMenu <= TimeSpan.FromSeconds(2), $"the joiner took {inMenu} to be back in the menu");
        Assert.False(joiner.HasExited, joiner.Output);
    }

    [SkippableFact]
    public async Task A_host_window_without_focus_for_30_seconds_keeps_its_room_listed_and_joinable()
    {
        Skip.IfNot(GameProcess.HasDisplay, GameProcess.NoDisplayMessage);
        await using var services = await StartServices();
        var store = services.Services.GetRequiredService<IServiceStore>();
        string url = services.BaseUrl.AbsoluteUri;
        var hostDir = DataDir(url, "\"Mode\":{\"int\":0},\"LobbyName\":{\"text\":\"Sala ao lado\"},\"LobbyMaxPlayers\":{\"int\":4}");
        using var host = RunningGame.Start(hostDir, "--scene", "JogoCena");
        var lobbyId = await Listed(store, host, hostDir);

        using var focus = new XWindowFocus();
        nint window = 0;
        Assert.True(WaitFor(() => (window = focus.WindowOf(host.Id)) != 0, StartTimeout, host), "the host's window never showed");
        focus.FocusOn(window);
        // A window starts with focus: it logs only changes.
        Assert.True(WaitFor(() => HasFocus(hostDir), StartTimeout, host), "the window never had focus: " + GameProcess.LogText(hostDir));
        int beats = Count(hostDir, "Here");
        focus.FocusAway();
        Assert.True(WaitFor(() => !HasFocus(hostDir), StartTimeout, host), "the window kept focus: " + GameProcess.LogText(hostDir));
        var away = Stopwatch.StartNew();

        // A friend joins while the host is in another program.
        var joinerDir = DataDir(url, $"\"Mode\":{{\"int\":1}},\"ID\":{{\"text\":\"{lobbyId}\"}}");
        using var joiner = RunningGame.Start(joinerDir, "--headless", "--realtime", "--scene", "JogoCena");
        Joined(store, lobbyId, joiner, joinerDir);
        var joinedAfter = away.Elapsed;
        while (away.Elapsed < TimeSpan.FromSeconds(30))
        {
            Assert.Single(await store.ListLobbiesAsync(default));
            Assert.False(host.HasExited, GameProcess.LogText(hostDir));
            await Task.Delay(500);
        }
        var hostLog = GameProcess.LogText(hostDir);
        int beatsAway = Count(hostDir, "Here") - beats;
        output.WriteLine(FormattableString.Invariant($"unfocused {away.Elapsed.TotalSeconds:0.0} s: joined after {joinedAfter.TotalSeconds:0.0} s, {beatsAway} heartbeats meanwhile"));
        Assert.False(HasFocus(hostDir), "focus came back on its own");
        Assert.DoesNotContain("Leaving", hostLog);
        Assert.True(beatsAway >= 2, $"{beatsAway} heartbeats in 30 s without focus");
        Assert.Equal(2, (await store.GetLobbyAsync(lobbyId, default))?.Players.Count);
        Assert.DoesNotContain("Scene 'Menu' loaded.", GameProcess.LogText(joinerDir));

        focus.FocusOn(window);
        Assert.True(WaitFor(() => HasFocus(hostDir), StartTimeout, host), "focus did not come back");
    }

    private static Task<EmbeddedServices> StartServices() => EmbeddedServices.StartAsync(new EmbeddedServicesOptions
    {
        DataDirectory = GameProcess.TempDir(),
        Settings = new Dictionary<string, string?> { ["Motoville:RateLimits:signIn"] = "1000/60" },
    });

    /// <summary>A data folder whose settings start the ride in a room (the ads question already answered).</summary>
    private static string DataDir(string servicesUrl, string values)
    {
        var dir = GameProcess.TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"),
            $"{{\"version\":1,\"values\":{{{values},\"npa\":{{\"int\":0}},\"ServicesUrl\":{{\"text\":\"{servicesUrl}\"}}}}}}");
        return dir;
    }

    private static async Task<string> Listed(IServiceStore store, RunningGame host, string hostDir)
    {
        Assert.True(WaitFor(() => store.ListLobbiesAsync(default).GetAwaiter().GetResult().Count == 1, StartTimeout, host),
            "the room never came up: " + host.Output + GameProcess.LogText(hostDir));
        return (await store.ListLobbiesAsync(default))[0].Id;
    }

    /// <summary>Waits until the joiner is in the lobby and connected to the host over the relay.</summary>
    private static void Joined(IServiceStore store, string lobbyId, RunningGame joiner, string joinerDir)
    {
        Assert.True(WaitFor(() => store.GetLobbyAsync(lobbyId, default).GetAwaiter().GetResult()?.Players.Count == 2
                && GameProcess.LogText(joinerDir).Contains("Network: connected to the server as client", StringComparison.Ordinal), StartTimeout, joiner),
            "the joiner never got in: " + joiner.Output + GameProcess.LogText(joinerDir));
    }

    private static bool HasFocus(string dir)
    {
        var log = GameProcess.LogText(dir);
        int at = log.LastIndexOf("Focus: ", StringComparison.Ordinal);
        return at < 0 || string.CompareOrdinal(log, at, "Focus: True", 0, 11) == 0;
    }

    private static int Count(string dir, string fragment)
    {
        var log = GameProcess.LogText(dir);
        int n = 0;
        for (int i = log.IndexOf(fragment, StringComparison.Ordinal); i >= 0; i = log.IndexOf(fragment, i + fragment.Length, StringComparison.Ordinal)) n++;
        return n;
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
}
