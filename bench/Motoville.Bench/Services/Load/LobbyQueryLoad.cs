/*
 * Measures how many room-list queries a second the lobby services sustain while hosts keep their
 * lobbies alive. RunAsync starts redis and the service instances, signs in accounts, seeds the
 * lobbies, and then runs a heartbeat loop beside one worker per client. These tasks share a stop
 * token and a measuring flag; query samples and failures count only while the flag is 1, after the
 * warm-up. When the timed window ends, it cancels the token, awaits the tasks and only then merges
 * the recorders and prints the results.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Motoville.Services.Api;
using Motoville.Services.Api.Contracts;
using Motoville.Services.Lobbies;

namespace Motoville.Bench.Services.Load;

/// <summary>
/// Room-list queries over HTTP against service instances sharing a real redis-server that holds 1,000 lobbies (random
/// sizes and fill, hosts heartbeating them all the while). Many clients each page through the list as the game does
/// (first page, then two continuation pages), spread over the instances. Prints queries a second and latency
/// percentiles. Target: at least 5,000 queries a second through two instances.
/// <code>dotnet run -c Release --project bench/Motoville.Bench -- lobby-load [--seconds 20] [--warmup 15] [--clients 64] [--instances 2] [--lobbies 1000]</code>
/// </summary>
internal static class LobbyQueryLoad
{
    /// <summary>
    /// Accounts that share out the lobbies: with 1,000 lobbies each host owns 100.
    /// </summary>
    private const int Hosts = 10;
    private const int Joiners = 10;

    public static async Task<int> RunAsync(string[] args)
    {
        var seconds = Option(args, "--seconds", 20);
        // Long enough for the instances' tiered compilation to settle even on a busy machine.
        var warmup = Option(args, "--warmup", 15);
        var clients = Option(args, "--clients", 64);
        var instanceCount = Option(args, "--instances", 2);
        var lobbyCount = Option(args, "--lobbies", 1000);
        var unlimited = $"{1_000_000}/1";
        // Disposal runs in reverse order of declaration, so the service instances stop while their
        // redis is still up.
        await using var redis = await BenchRedisServer.StartAsync();
        var settings = new Dictionary<string, string>
        {
            ["Motoville:Store"] = "redis",
            ["Motoville:Redis"] = redis.Configuration,
            // The limiter still runs on every request (its store hit is part of a query's cost); it just never refuses here.
            ["Motoville:RateLimits:lobbyQuery"] = unlimited,
            ["Motoville:RateLimits:signIn"] = unlimited,
            ["Motoville:RateLimits:lobbyCreate"] = unlimited,
            ["Motoville:RateLimits:lobbyCreateAddress"] = unlimited,
            ["Motoville:RateLimits:lobbyJoin"] = unlimited,
            ["Motoville:RateLimits:lobbyHeartbeat"] = unlimited,
            ["Motoville:Lobby:MaxPerAddress"] = "100000",
            ["Motoville:Lobby:MaxStored"] = "100000",
        };
        await using var instances = await ServicesInstances.StartAsync(instanceCount, settings);
        // With no connection cap and no expiry, a worker does not wait for a free socket and
        // connections are not replaced for their age in mid-run.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = Timeout.InfiniteTimeSpan };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var urls = instances.BaseUrls;

        Console.WriteLine($"// seeding {lobbyCount} lobbies through {urls[0]}");
        var hosts = await Task.WhenAll(Enumerable.Range(0, Hosts).Select(_ => SignInAsync(http, urls[0])));
        var joiners = await Task.WhenAll(Enumerable.Range(0, Joiners).Select(_ => SignInAsync(http, urls[0])));
        var random = new Random(7);
        // The upper bounds are exclusive: 2 to 10 players and 0 to 9 joins. The fixed seed repeats
        // the same plan in every run.
        var plans = Enumerable.Range(0, lobbyCount).Select(i => (Index: i, Max: random.Next(2, 11), Joins: random.Next(0, Joiners))).ToArray();
        var lobbies = new (string Id, string Host)[lobbyCount];
        // Hosts work in parallel, each creating its own lobbies one by one. Every plan writes a
        // different slot of the array, so no lock is needed. Lobby 23 belongs to host 3 and, with
        // two instances, goes through instance 1.
        await Task.WhenAll(Enumerable.Range(0, Hosts).Select(async h =>
        {
            foreach (var plan in plans.Where(p => p.Index % Hosts == h))
            {
                var id = await CreateAsync(http, urls[plan.Index % urls.Count], hosts[h], plan.Index, plan.Max);
                lobbies[plan.Index] = (id, hosts[h]);
                // One place is left for the host: a lobby for 4 with 7 planned joins gets 3. Each
                // join uses another account, and a refused one throws and ends the run.
                for (var j = 0; j < Math.Min(plan.Joins, plan.Max - 1); j++) (await PostAsync(http, urls[j % urls.Count], joiners[j], $"/v1/lobbies/{id}/join", null)).Dispose();
            }
        }));

        using var stop = new CancellationTokenSource();
        var heartbeats = 0L;
        var heartbeatFailures = 0L;
        var heartbeatLoop = Task.Run(async () =>
        {
            // Hosts heartbeat every 10 s, as the game does, so writes run alongside the queries.
            while (!stop.IsCancellationRequested)
            {
                var round = Stopwatch.StartNew();
                // Sending in groups of 50 limits how many heartbeats are in flight at once, and
                // the stop token is checked after each group.
                foreach (var chunk in lobbies.Chunk(50))
                {
                    var sent = await Task.WhenAll(chunk.Select(async (l, k) =>
                    {
                        try
                        {
                            (await PostAsync(http, urls[k % urls.Count], l.Host, $"/v1/lobbies/{l.Id}/heartbeat", null)).Dispose();
                            return true;
                        }
                        catch (InvalidOperationException)
                        {
                            // Refused (a store that cannot keep up answers 503): counted, and the run goes on.
                            return false;
                        }
                    }));
                    // Added atomically because the main flow reads these totals while the loop is
                    // still running.
                    Interlocked.Add(ref heartbeats, sent.Count(ok => ok));
                    Interlocked.Add(ref heartbeatFailures, sent.Count(ok => !ok));
                    if (stop.IsCancellationRequested) return;
                }
                // Sending time counts towards the 10 seconds: a round of 3 s waits 7 s, and one
                // longer than 10 s is followed by the next at once.
                var wait = TimeSpan.FromSeconds(10) - round.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    try { await Task.Delay(wait, stop.Token); } catch (OperationCanceledException) { return; }
                }
            }
        });

        var players = await Task.WhenAll(Enumerable.Range(0, clients).Select(i => SignInAsync(http, urls[i % urls.Count])));
        var recorders = Enumerable.Range(0, clients).Select(_ => new LatencyRecorder()).ToArray();
        var failures = 0L;
        // 0 or 1, read and written with Volatile so that the workers notice the change promptly.
        var measuring = 0;
        // The first-page body is the same for all clients, so it is serialized once and only read
        // by the workers.
        var first = JsonSerializer.SerializeToUtf8Bytes(RoomListQuery(null), ServiceJson.Options);
        var workers = Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            var url = new Uri(urls[w % urls.Count], "/v1/lobbies/query");
            // Null stands for the first page; otherwise it is the token for the next one.
            string? token = null;
            var page = 0;
            while (!stop.IsCancellationRequested)
            {
                var body = token is null ? first : JsonSerializer.SerializeToUtf8Bytes(RoomListQuery(token), ServiceJson.Options);
                // The clock starts after the body is serialized and stops once the response is
                // fully read, so JSON work on the client stays out of the latency.
                var started = Stopwatch.GetTimestamp();
                using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
                request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", players[w]);
                try
                {
                    using var response = await http.SendAsync(request, stop.Token);
                    var bytes = await response.Content.ReadAsByteArrayAsync(stop.Token);
                    var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        if (Volatile.Read(ref measuring) == 1) Interlocked.Increment(ref failures);
                        // Without a token the next query starts again at the first page.
                        token = null;
                        continue;
                    }
                    // A query counts by when it completes, so one sent during the warm-up is
                    // recorded if it ends inside the window.
                    if (Volatile.Read(ref measuring) == 1) recorders[w].Add(elapsed);
                    using var json = JsonDocument.Parse(bytes);
                    // The page counter reaches 1, 2 and 3 on successive pages, so a pass ends
                    // after three queries, or earlier when the server reports no more.
                    var more = json.RootElement.GetProperty("hasMore").GetBoolean() && ++page < 3;
                    token = more && json.RootElement.TryGetProperty("continuationToken", out var t) ? t.GetString() : null;
                    if (token is null) page = 0;
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (HttpRequestException)
                {
                    // The token is left as it was, so the same page is asked for again.
                    if (Volatile.Read(ref measuring) == 1) Interlocked.Increment(ref failures);
                }
            }
        })).ToArray();

        await Task.Delay(TimeSpan.FromSeconds(warmup));
        // The order matters: instances first, then redis, then this process. The report below
        // picks the last two by position.
        var cpuBefore = CpuSeconds(instances.ProcessIds.Append(redis.ProcessId).Append(Environment.ProcessId));
        var heartbeatsBefore = Interlocked.Read(ref heartbeats);
        // The file exists on Linux; elsewhere the report shows a question mark.
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Volatile.Write(ref measuring, 1);
        var clock = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        Volatile.Write(ref measuring, 0);
        // Rates are divided by the measured time, as the delay can last longer than asked.
        var elapsedSeconds = clock.Elapsed.TotalSeconds;
        var cpu = CpuSeconds(instances.ProcessIds.Append(redis.ProcessId).Append(Environment.ProcessId)).Zip(cpuBefore, (a, b) => a - b).ToArray();
        var written = Interlocked.Read(ref heartbeats) - heartbeatsBefore;
        // Cancelled after the flag is back to 0, so queries cut off here count neither as samples
        // nor as failures.
        await stop.CancelAsync();
        await Task.WhenAll(workers);
        await heartbeatLoop;

        // The recorders have no locks and may be read only now that the workers have ended.
        var count = recorders.Sum(r => r.Count);
        var (p50, p99, max) = LatencyRecorder.Percentiles(recorders);
        var loadAfter = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// lobby queries over HTTP: {lobbyCount} lobbies in redis, {urls.Count} instances, {clients} clients, {elapsedSeconds:0.0} s: " +
            $"{count / elapsedSeconds:0} queries/s, p50 {p50:0.00} ms, p99 {p99:0.00} ms, max {max:0.0} ms, failed {failures}; " +
            $"{written / elapsedSeconds:0} heartbeats/s alongside ({Interlocked.Read(ref heartbeatFailures)} refused in the whole run)"));
        // CPU seconds divided by wall seconds give cores in use: 30 CPU seconds over a 20 s window
        // print as 1.50.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// CPU per second of run: instances {string.Join(" + ", cpu.SkipLast(2).Select(c => (c / elapsedSeconds).ToString("0.00", CultureInfo.InvariantCulture)))} cores, " +
            $"redis-server {cpu[^2] / elapsedSeconds:0.00}, the clients {cpu[^1] / elapsedSeconds:0.00}; load average {load} before, {loadAfter} after (of {Environment.ProcessorCount} cores)"));
        // Refused heartbeats are printed but do not change the exit code.
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Asks for lobbies with at least one free slot, oldest first. Continuation pages repeat the
    /// same filter and order beside the token.
    /// </summary>
    private static QueryLobbiesRequest RoomListQuery(string? token) => new()
    {
        Filters = [new QueryFilterDto { Field = LobbyField.AvailableSlots, Op = LobbyFilterOp.Greater, Value = "0" }],
        Order = [new QueryOrderDto { Field = LobbyField.Created, Asc = true }],
        ContinuationToken = token,
    };

    /// <summary>
    /// Returns totals since each process started, in the order of the ids, so the caller subtracts
    /// two readings. An id whose process has exited throws.
    /// </summary>
    private static double[] CpuSeconds(IEnumerable<int> processIds) =>
        processIds.Select(id => Process.GetProcessById(id).TotalProcessorTime.TotalSeconds).ToArray();

    /// <summary>
    /// Signs in anonymously and returns the bearer token; an error status or an empty body throws,
    /// which ends the run.
    /// </summary>
    private static async Task<string> SignInAsync(HttpClient http, Uri baseUrl)
    {
        using var response = await http.PostAsJsonAsync(new Uri(baseUrl, "/v1/auth/anonymous"), new { }, ServiceJson.Options);
        response.EnsureSuccessStatusCode();
        var signIn = await response.Content.ReadFromJsonAsync<SignInResponse>(ServiceJson.Options) ?? throw new InvalidOperationException("empty sign-in");
        return signIn.AccessToken;
    }

    private static async Task<string> CreateAsync(HttpClient http, Uri baseUrl, string token, int index, int max)
    {
        // The escape at the end of the name is a zero-width space, so the name is one character
        // longer than it looks.
        var request = new CreateLobbyRequest
        {
            Name = "Sala" + index.ToString(CultureInfo.InvariantCulture) + "\u200B",
            MaxPlayers = max,
            Data = new()
            {
                ["START_KEY"] = new LobbyDataDto { Visibility = LobbyVisibility.Member, Value = "ABC234" },
                ["VERSION"] = new LobbyDataDto { Visibility = LobbyVisibility.Public, Value = "1.0.3" },
            },
        };
        // PostAsync throws on a refusal, so the id is read only from a successful answer.
        using var response = await PostAsync(http, baseUrl, token, "/v1/lobbies", request);
        using var json = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("id").GetString()!;
    }

    /// <summary>
    /// Hands back successful responses only, and the caller has to dispose them. Any other status
    /// becomes an InvalidOperationException with path, status and response text, which the
    /// heartbeat loop catches and counts.
    /// </summary>
    private static async Task<HttpResponseMessage> PostAsync(HttpClient http, Uri baseUrl, string token, string path, object? body)
    {
        // A null body sends no content at all; otherwise the runtime type guides the serializer,
        // since the parameter is declared as plain object.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(baseUrl, path))
        {
            Content = body is null ? null : JsonContent.Create(body, body.GetType(), options: ServiceJson.Options),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var response = await http.SendAsync(request);
        if (!response.IsSuccessStatusCode)
        {
            throw new InvalidOperationException($"{path}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        }
        return response;
    }

    /// <summary>
    /// Reads the value after the first occurrence of the name. A missing name, a missing value or
    /// one that is not a plain integer gives the fallback without a message: "--clients 1,000"
    /// yields 64.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out var value) ? value : fallback;
    }
}
