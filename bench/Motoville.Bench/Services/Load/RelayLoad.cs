using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using Motoville.Services.Client;
using Motoville.Services.Client.Relay;

namespace Motoville.Bench.Services.Load;

/// <summary>
/// Sustained relay load: rooms of one host and several clients bound through the relay of a separate services
/// process; every client sends timestamped datagrams to its host at a paced rate and the host echoes each back, so
/// the relay forwards both ways. Prints the forwarded rate second by second (from the relay's own counter), the half
/// round trip (client → relay → host → relay → client, halved: two relay passes, an upper bound on what the relay
/// adds) and the services process's allocations per forwarded datagram. Target: 100,000 forwarded a second for
/// 60 s with a p99 half round trip under 1 ms. The load's own process CPU is printed beside the relay's, so a
/// saturated generator shows rather than passing for a slow relay. <c>--relay-threads</c> sets the relay's socket
/// lanes (0: its default), <c>--pacers</c> the load's sending threads.
/// <code>dotnet run -c Release --project bench/Motoville.Bench -- relay-load [--seconds 60] [--warmup 10] [--rate 100000] [--rooms 16] [--clients 3] [--type dtls|udp] [--relay-threads 0] [--pacers 4]</code>
/// </summary>
internal static class RelayLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        var seconds = Option(args, "--seconds", 60);
        // Long enough for tiered compilation of the relay's path to settle even on a busy machine.
        var warmup = Option(args, "--warmup", 10);
        var rate = Option(args, "--rate", 100_000);
        var roomCount = Option(args, "--rooms", 16);
        var perRoom = Option(args, "--clients", 3);
        var at = Array.IndexOf(args, "--type");
        var type = at >= 0 && at + 1 < args.Length ? args[at + 1] : "dtls";
        var relayThreads = Option(args, "--relay-threads", 0);
        var pacers = Option(args, "--pacers", 4);
        var operatorToken = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var unlimited = $"{1_000_000}/1";
        var settings = new Dictionary<string, string>
        {
            ["Motoville:Store"] = "memory",
            ["Motoville:OperatorToken"] = operatorToken,
            ["Motoville:Relay:ReceiveThreads"] = relayThreads.ToString(CultureInfo.InvariantCulture),
        };
        foreach (var limit in new[] { "signIn", "relayAllocate", "relayAllocateAddress", "relayJoinCode", "relayJoin", "relayJoinAddress" })
        {
            settings["Motoville:RateLimits:" + limit] = unlimited;
        }
        await using var instances = await ServicesInstances.StartAsync(1, settings);
        var baseUrl = instances.BaseUrls[0];
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", operatorToken);

        var players = new List<OnlineServices>();
        var sockets = new List<RelaySocket>();
        var pingers = new List<RelayPinger>();
        try
        {
            for (var r = 0; r < roomCount; r++)
            {
                var hostPlayer = Player(baseUrl, players);
                await hostPlayer.SignIn.SignInAnonymousAsync();
                var allocation = await hostPlayer.Relay.AllocateAsync(perRoom);
                var code = await hostPlayer.Relay.RequestJoinCodeAsync(allocation.AllocationId);
                var host = new RelaySocket(RelayData.FromAllocation(allocation, type), unsyncedEvents: true);
                sockets.Add(host);
                var joined = 0;
                host.ClientConnected += _ => Interlocked.Increment(ref joined);
                host.DataReceived += (from, data, channel, method) =>
                {
                    host.Send(from, data, channel, method);
                    host.Flush();
                };
                host.Start();
                await Until(() => host.State == RelaySocketState.Bound, "a host to bind");
                for (var c = 0; c < perRoom; c++)
                {
                    var clientPlayer = Player(baseUrl, players);
                    await clientPlayer.SignIn.SignInAnonymousAsync();
                    var join = await clientPlayer.Relay.JoinAsync(code);
                    var client = new RelaySocket(RelayData.FromJoinAllocation(join, type), unsyncedEvents: true);
                    sockets.Add(client);
                    pingers.Add(new RelayPinger(client));
                    client.Start();
                    await Until(() => client.State == RelaySocketState.Bound, "a client to bind");
                }
                await Until(() => Volatile.Read(ref joined) == perRoom, "the host to see its clients");
            }
            Console.WriteLine($"// {roomCount} rooms of 1 host + {perRoom} clients bound (\"{type}\"); pacing {rate} forwarded datagrams/s for {seconds} s; relay socket lanes: {(relayThreads == 0 ? "default" : relayThreads.ToString(CultureInfo.InvariantCulture))}");

            using var stop = new CancellationTokenSource();
            var pingsPerSecond = rate / 2.0;
            // Several pacing threads, each with its share of the clients: one thread sending every ping at this rate
            // is itself near a core's worth and bunches the pings behind its own delays.
            var pacerCount = Math.Clamp(pacers, 1, pingers.Count);
            var sentBy = new long[pacerCount];
            long Sent()
            {
                var sum = 0L;
                for (var i = 0; i < sentBy.Length; i++) sum += Interlocked.Read(ref sentBy[i]);
                return sum;
            }
            var pacerThreads = new List<Thread>();
            for (var k = 0; k < pacerCount; k++)
            {
                var index = k;
                var share = pingers.Where((_, i) => i % pacerCount == index).ToList();
                var thread = new Thread(() => Pace(share, pingsPerSecond * share.Count / pingers.Count, stop.Token, ref sentBy[index]))
                {
                    IsBackground = true,
                    Name = "relay load pacer",
                };
                thread.Start();
                pacerThreads.Add(thread);
            }
            await Task.Delay(TimeSpan.FromSeconds(warmup));

            foreach (var p in pingers) p.Measuring = true;
            var start = await MetricsAsync(http, baseUrl);
            var cpuStart = Process.GetProcessById(instances.ProcessIds.First()).TotalProcessorTime;
            var loadCpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            var echoesStart = pingers.Sum(p => p.Echoes);
            var sentStart = Sent();
            var load = LoadAverage();
            var clock = Stopwatch.StartNew();
            var perSecond = new List<double>();
            var previous = start;
            for (var s = 1; s <= seconds; s++)
            {
                var due = TimeSpan.FromSeconds(s) - clock.Elapsed;
                if (due > TimeSpan.Zero) await Task.Delay(due);
                var now = await MetricsAsync(http, baseUrl);
                perSecond.Add((now.Relayed - previous.Relayed) / (now.At - previous.At).TotalSeconds);
                previous = now;
            }
            var end = previous;
            var elapsed = (end.At - start.At).TotalSeconds;
            var cpu = (Process.GetProcessById(instances.ProcessIds.First()).TotalProcessorTime - cpuStart).TotalSeconds;
            var loadCpu = (Process.GetCurrentProcess().TotalProcessorTime - loadCpuStart).TotalSeconds;
            foreach (var p in pingers) p.Measuring = false;
            var pings = Sent() - sentStart;
            var echoes = pingers.Sum(p => p.Echoes) - echoesStart;
            await stop.CancelAsync();
            foreach (var thread in pacerThreads) thread.Join();

            var (p50, p99, max) = LatencyRecorder.Percentiles(pingers.Select(p => p.HalfRoundTrips));
            var forwarded = end.Relayed - start.Relayed;
            perSecond.Sort();
            var invariant = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(invariant,
                $"// relay forwarding: {forwarded / elapsed:0} datagrams/s over {elapsed:0} s (slowest second {perSecond[0]:0}, median {perSecond[perSecond.Count / 2]:0}); " +
                $"echoes lost {100.0 * Math.Max(0, pings - echoes) / Math.Max(1, pings):0.00}%"));
            Console.WriteLine(string.Create(invariant,
                $"// half round trip: p50 {p50 * 1000:0} µs, p99 {p99 * 1000:0} µs, max {max:0.0} ms"));
            Console.WriteLine(string.Create(invariant,
                $"// allocated per forwarded datagram: {(double)(end.ForwardingAllocated - start.ForwardingAllocated) / Math.Max(1, forwarded):0.000} bytes on the relay's " +
                $"receive path, {(double)(end.Allocated - start.Allocated) / Math.Max(1, forwarded):0.00} bytes in the whole services process " +
                $"({(end.Allocated - start.Allocated) / 1024.0:0} KB in all, {end.Collections - start.Collections} gen0 collections), " +
                $"{cpu / elapsed:0.00} cores; load average {load} before, {LoadAverage()} after (of {Environment.ProcessorCount} cores)"));
            Console.WriteLine(string.Create(invariant,
                $"// load generator (this process, {sockets.Count} sockets and {pacerCount} pacers): {loadCpu / elapsed:0.00} cores"));
            return 0;
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
            foreach (var player in players) player.Dispose();
        }
    }

    /// <summary>Sends pings round-robin so the total keeps to the rate, flushing each socket after its share of a round.</summary>
    private static void Pace(List<RelayPinger> pingers, double perSecond, CancellationToken stop, ref long sent)
    {
        var clock = Stopwatch.StartNew();
        var touched = new bool[pingers.Count];
        var next = 0;
        while (!stop.IsCancellationRequested)
        {
            var due = (long)(clock.Elapsed.TotalSeconds * perSecond);
            var owed = due - Interlocked.Read(ref sent);
            if (owed <= 0)
            {
                // Until the next millisecond's share is due, or the run stops.
                stop.WaitHandle.WaitOne(1);
                continue;
            }
            // A stall is not made up in one burst larger than a few milliseconds' worth.
            var batch = (int)Math.Min(owed, Math.Max(pingers.Count, perSecond / 200));
            for (var i = 0; i < batch; i++)
            {
                pingers[next].Ping();
                touched[next] = true;
                next = (next + 1) % pingers.Count;
            }
            Interlocked.Add(ref sent, batch);
            for (var i = 0; i < touched.Length; i++)
            {
                if (!touched[i]) continue;
                pingers[i].Socket.Flush();
                touched[i] = false;
            }
        }
    }

    private sealed record Metrics(long Relayed, long Allocated, long Collections, long ForwardingAllocated, DateTime At);

    private static async Task<Metrics> MetricsAsync(HttpClient http, Uri baseUrl)
    {
        using var json = JsonDocument.Parse(await http.GetStringAsync(new Uri(baseUrl, "/metrics")));
        var root = json.RootElement;
        // Builds without the allocation figures read as zero allocated, so a side-by-side run still compares rates.
        long Read(string name) => root.TryGetProperty(name, out var value) ? value.GetInt64() : 0;
        return new Metrics(Read("relayedPackets"), Read("allocatedBytes"), Read("gcCollections"), Read("relayReceiveAllocatedBytes"), DateTime.UtcNow);
    }

    private static OnlineServices Player(Uri baseUrl, List<OnlineServices> players)
    {
        var player = new OnlineServices(new OnlineServicesOptions { BaseUrl = baseUrl });
        players.Add(player);
        return player;
    }

    private static async Task Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"timed out waiting for {what}");
            await Task.Delay(5);
        }
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }
}
