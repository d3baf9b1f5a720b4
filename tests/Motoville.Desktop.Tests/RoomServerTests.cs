/*
 * Runs the dedicated room server as a child process and checks its flags and the life of one room.
 * The flag tests run the game to its end and judge the exit code and the text. The hosting test
 * starts embedded services, a server that lists its room there, and two headless clients that get
 * the lobby id through their settings. It follows progress by polling the lobby store and the
 * server's captured output, so each wait must succeed before the next step relies on it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;
using Xunit.Abstractions;

namespace Motoville.Desktop.Tests;

/// <summary>The dedicated room server as a real process, with real headless clients riding in its room.</summary>
[Collection(GameWindows.Name)]
public sealed class RoomServerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Upper bound for one wait, not for the whole test: joining, status lines and the leave notice
    /// each get it anew.
    /// </summary>
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(15);

    [Theory]
    [InlineData("--max-players", "0")]
    [InlineData("--max-players", "65")]
    [InlineData("--max-players", "many")]
    [InlineData("--room", "")]
    [InlineData("--status-every", "0")]
    public void A_bad_server_flag_value_exits_2_naming_the_flag(string flag, string value)
    {
        var (code, text) = GameProcess.Run(GameProcess.TempDir(), TimeSpan.FromSeconds(60), "--server", flag, value);
        Assert.Equal(2, code);
        Assert.Contains(flag + " takes", text);
    }

    [Theory]
    [InlineData("--room", "Sala")]
    [InlineData("--max-players", "4")]
    public void Server_flags_without_the_server_are_refused(string flag, string value)
    {
        var (code, text) = GameProcess.Run(GameProcess.TempDir(), TimeSpan.FromSeconds(60), flag, value);
        Assert.Equal(2, code);
        Assert.Contains("need --server", text);
    }

    [Fact]
    public async Task The_server_hosts_a_room_without_a_rider_logs_two_riding_clients_and_deletes_the_room_on_SIGTERM()
    {
        // Locals are disposed in reverse order, so the server process goes before the services it
        // talks to.
        await using var services = await EmbeddedServices.StartAsync(new EmbeddedServicesOptions
        {
            DataDirectory = GameProcess.TempDir(),
            Settings = new Dictionary<string, string?> { ["Motoville:RateLimits:signIn"] = "1000/60" },
        });
        var store = services.Services.GetRequiredService<IServiceStore>();
        string url = services.BaseUrl.AbsoluteUri;
        var serverDir = GameProcess.TempDir();
        using var server = RunningGame.Start(serverDir, "--server", "--room", "Servidor de teste", "--max-players", "4",
            "--status-every", "5", "--services", url);
        // The data directory is made for this run, so the single lobby that turns up is the
        // server's room.
        Assert.True(WaitFor(() => Lobbies(store).Count == 1, StartTimeout, server), "the room never came up: " + server.Output);
        var lobby = Lobbies(store)[0];
        Assert.Equal("Servidor de teste", lobby.Name);
        Assert.Equal(5, lobby.MaxPlayers); // four riders and the server's own seat

        var script = Path.Combine(GameProcess.TempDir(), "ride.txt");
        // W is held from 0 to 6 and A from 6.5 to 9; the clients must stay in the room after the
        // script has run out.
        File.WriteAllText(script, "0 key-down W\n6 key-up W\n6.5 key-down A\n9 key-up A\n");
        var clients = new List<RunningGame>();
        try
        {
            for (int i = 0; i < 2; i++)
            {
                var dir = GameProcess.TempDir();
                // Doubled braces come out as single JSON braces. The lobby id ties the client to
                // this room, and the file is read from the data directory given to Start.
                File.WriteAllText(Path.Combine(dir, "settings.json"),
                    $"{{\"version\":1,\"values\":{{\"Mode\":{{\"int\":1}},\"ID\":{{\"text\":\"{lobby.Id}\"}},\"ServicesUrl\":{{\"text\":\"{url}\"}}}}}}");
                clients.Add(RunningGame.Start(dir, "--headless", "--realtime", "--scene", "JogoCena", "--script", script));
            }
            // The full stop matters: this matches the join message, while status lines say "2
            // riding;" with a semicolon.
            Assert.True(WaitFor(() => server.Output.Contains("2 riding.", StringComparison.Ordinal), StartTimeout, server),
                "both clients never joined: " + server.Output + string.Join("\n", clients.Select(c => c.Output)));
            // A few status lines while both ride: the network update's cost is printed for the report.
            Assert.True(WaitFor(() => StatusLines(server.Output).Count(l => l.Contains("2 riding;")) >= 2, StartTimeout, server), server.Output);
            foreach (var line in StatusLines(server.Output)) output.WriteLine(line);

            // Only the first client is stopped, so the server has to notice one leaving while it
            // keeps the room open for the other.
            Assert.True(clients[0].Signal(RunningGame.SigTerm));
            Assert.True(clients[0].WaitForExit(ExitTimeout), "a client did not quit: " + clients[0].Output);
            Assert.True(WaitFor(() => server.Output.Contains("left; 1 riding.", StringComparison.Ordinal), StartTimeout, server),
                "the leaving client was never noticed: " + server.Output);
            Assert.False(server.HasExited, server.Output);
            Assert.False(clients[1].HasExited, "the other client lost the room: " + clients[1].Output);

            Assert.True(server.Signal(RunningGame.SigTerm));
            Assert.True(server.WaitForExit(ExitTimeout), "still running after SIGTERM: " + server.Output);
            // 128 plus signal number 15, the usual exit code of a process ended by SIGTERM.
            Assert.Equal(143, server.ExitCode);
            // Read once without polling, so the room must be deleted before the server process
            // ends.
            Assert.Empty(Lobbies(store));
        }
        finally
        {
            // The second client is never signalled and is still running here even when the test
            // passes.
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>
    /// Blocks on the async call because WaitFor takes a plain synchronous condition.
    /// </summary>
    private static IReadOnlyList<Motoville.Services.Lobbies.LobbyRecord> Lobbies(IServiceStore store) =>
        store.ListLobbiesAsync(default).GetAwaiter().GetResult();

    /// <summary>
    /// The semicolon in the pattern keeps join and leave messages out.
    /// </summary>
    private static IEnumerable<string> StatusLines(string text) =>
        text.Split('\n').Where(l => Regex.IsMatch(l, "Room server: \\d+ riding;"));

    /// <summary>
    /// Checks every 50 ms and gives up early once the game has exited, so a server that dies after
    /// 2 s does not cost the full 120 s. The condition is tried once more after an exit or a
    /// timeout, since it may have come true since the last check.
    /// </summary>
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
