/*
 * Starts a services cluster and two headless games, kills the relay that carries their room, and
 * follows the effects in the game logs, the room list and the cluster's health report. The steps
 * depend on each other: the room must be hosted before the joiner looks for it, and both must be
 * on the relay before it is killed. Progress is read from log texts, so rewording those messages
 * in the game or the relay makes a wait time out. It is skipped when the cluster script or a Redis
 * server is not found.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using Motoville.Services.Client;
using Xunit.Abstractions;

namespace Motoville.Desktop.Tests;

/// <summary>
/// Two game processes ride in a room of the local services cluster (deploy/run-local-cluster.sh); the relay
/// carrying the room is killed: both riders are back in the menu told why, the room is gone and new rooms go
/// to the other relay.
/// </summary>
[Collection(GameWindows.Name)]
public sealed class LocalClusterRideTests(ITestOutputHelper output)
{
    /// <summary>
    /// Applies to each wait separately, not to the whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private static string DataDir(string values)
    {
        var dir = GameProcess.TempDir();
        // The values are pasted in as raw JSON after a comma, so they must be one or more complete
        // members without a trailing comma. The stored consent answer keeps the game from waiting
        // on the title.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"version\":1,\"values\":{\"npa\":{\"int\":0}," + values + "}}");
        return dir;
    }

    private static string LogText(string dir)
    {
        var path = Path.Combine(dir, "motoville.log");
        if (!File.Exists(path)) return string.Empty;
        // The sharing flags let the game go on writing, or replace the file, while it is read.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>
    /// Polls every 100 ms. The context is a function so that the logs are collected only on
    /// failure, as they stand at that moment. The limit is checked between polls, so a condition
    /// that hangs is not cut off.
    /// </summary>
    private static async Task WaitFor(Func<Task<bool>> condition, string what, Func<string> context)
    {
        var watch = Stopwatch.StartNew();
        while (!await condition())
        {
            if (watch.Elapsed > Timeout) Assert.Fail($"timed out waiting for {what}: {context()}");
            await Task.Delay(100);
        }
    }

    private static Task WaitFor(Func<bool> condition, string what, Func<string> context) => WaitFor(() => Task.FromResult(condition()), what, context);

    // The room list is rate limited per player: a refusal means "ask again later", after the wait it names.
    private static async Task<bool> NotListedAsync(OnlineServices observer, string lobbyId)
    {
        try
        {
            return (await observer.Lobbies.QueryAsync()).Results.All(l => l.Id != lobbyId);
        }
        catch (LobbyException e) when (e.Status == 429)
        {
            await Task.Delay(e.RetryAfter ?? TimeSpan.FromSeconds(1));
            // False means "not known yet" here, so WaitFor simply asks again.
            return false;
        }
    }

    [SkippableFact]
    public async Task Riders_of_a_room_whose_relay_dies_are_told_and_new_rooms_go_to_the_other_relay()
    {
        var script = ServicesCluster.FindScript();
        Skip.If(script is null, "deploy/run-local-cluster.sh is not beside these tests");
        Skip.If(!File.Exists("/usr/bin/redis-server") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MOTOVILLE_REDIS_SERVER")),
            "redis-server not found: install it (apt-get install redis-server) or set MOTOVILLE_REDIS_SERVER");
        using var cluster = ServicesCluster.Start(script!);
        var url = cluster.ServicesUrl.ToString();
        // The random ending makes the name unique, which lets the observer pick this room from the
        // list by name.
        var name = "Cluster ride " + Guid.NewGuid().ToString("N")[..6];
        var hostDir = DataDir($"\"Mode\":{{\"int\":0}},\"LobbyName\":{{\"text\":\"{name}\"}},\"LobbyMaxPlayers\":{{\"int\":4}},\"ServicesUrl\":{{\"text\":\"{url}\"}}");
        using var host = RunningGame.Start(hostDir, "--headless", "--realtime", "--scene", "JogoCena");
        string Context() => $"host: {LogText(hostDir)}{Environment.NewLine}cluster: {cluster.Output}";
        await WaitFor(() => LogText(hostDir).Contains("Here", StringComparison.Ordinal), "the room is hosted", Context);

        using var observer = new OnlineServices(new OnlineServicesOptions { BaseUrl = cluster.ServicesUrl });
        await observer.SignIn.SignInAnonymousAsync();
        var lobbyId = (await observer.Lobbies.QueryAsync()).Results.Single(l => l.Name == name).Id;
        // The joiner goes the player's way: the room list, then the room's Join (the only room of this cluster).
        var joinDir = DataDir($"\"ServicesUrl\":{{\"text\":\"{url}\"}}");
        var joinScript = Path.Combine(joinDir, "join.txt");
        // Three seconds lie between opening the room list and clicking Join, which gives the list
        // time to arrive.
        File.WriteAllText(joinScript, "1 click Online Rooms\n4 click Join\n");
        using var joiner = RunningGame.Start(joinDir, "--headless", "--realtime", "--scene", "Menu", "--script", joinScript);
        string Both() => $"{Context()}{Environment.NewLine}joiner: {LogText(joinDir)}";
        // The relay's own log is the proof that the joiner is connected. Killing the relay earlier
        // would test a failed join instead of a lost room.
        await WaitFor(() => cluster.Relays.Keys.Any(r => cluster.Log(r).Contains("Join bound", StringComparison.Ordinal)), "the joiner is on the room's relay", Both);

        // The room's relay is the one that logged the host's binding; Single fails the test if
        // none or several did.
        var dead = cluster.Relays.Keys.Single(r => cluster.Log(r).Contains("Host bound", StringComparison.Ordinal));
        var watch = Stopwatch.StartNew();
        // Signal 9 cannot be caught, so the relay gets no chance to say goodbye and its loss has
        // to be noticed by others.
        Assert.True(RunningGame.Signal(cluster.Relays[dead], 9));

        const string Told = "the room's relay went away";
        await WaitFor(() => LogText(hostDir).Contains(Told, StringComparison.Ordinal) && LogText(joinDir).Contains(Told, StringComparison.Ordinal),
            "both riders are told", Both);
        var told = watch.Elapsed;
        await WaitFor(async () => await NotListedAsync(observer, lobbyId), "the room is no longer listed", Both);

        using var ops = new HttpClient { BaseAddress = cluster.ServicesUrl };
        // The detailed health report is asked for with the operator's token. Trim drops a line end
        // from the file, which would not be valid in a header.
        ops.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", File.ReadAllText(cluster.OperatorTokenFile).Trim());
        var livePort = 0;
        await WaitFor(async () =>
        {
            using var detail = JsonDocument.Parse(await ops.GetStringAsync("health/detail"));
            var nodes = detail.RootElement.GetProperty("relayNodes").EnumerateArray().ToArray();
            if (nodes.Length != 1) return false;
            livePort = int.Parse(nodes[0].GetProperty("address").GetString()!.Split(':')[^1], System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }, "one relay node left", Both);
        // Three new players in a row must each be sent to the surviving relay, so one lucky choice
        // is not enough to pass.
        for (var i = 0; i < 3; i++)
        {
            using var player = new OnlineServices(new OnlineServicesOptions { BaseUrl = cluster.ServicesUrl });
            await player.SignIn.SignInAnonymousAsync();
            Assert.Equal(livePort, (await player.Relay.AllocateAsync(4)).RelayPort);
        }
        output.WriteLine($"killed {dead}: both riders told after {told.TotalSeconds:F1} s");
        // Losing the relay must not end either game: both processes still have to be running at
        // this point.
        Assert.False(host.HasExited || joiner.HasExited, "a game ended instead of going back to the menu: " + Both());
    }
}
