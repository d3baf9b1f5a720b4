/*
 * Runs a test server against a Redis process that is stopped or not yet started, and measures how
 * soon HTTP answers turn to 503 and back to 200. One test kills Redis while eight loops send
 * queries; the other starts the server first and Redis afterwards. Both build their settings with
 * RedisSettings and time requests through TimedAsync. The ten-second limits only stop the polling
 * loops, while the asserts after them hold the real bounds of one and two seconds.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Motoville.Services.Client;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Storage;

/// <summary>The services on a real redis-server that is killed and started again under load.</summary>
public sealed class RedisOutageTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Each call makes a new random key prefix. Configuration holds only an address fixed in the
    /// RedisProcess constructor, so the settings can be built before Redis is started and stay
    /// valid across a restart.
    /// </summary>
    private static Dictionary<string, string?> RedisSettings(RedisProcess redis) => new()
    {
        ["Motoville:Store"] = "redis",
        ["Motoville:Redis"] = redis.Configuration,
        ["Motoville:RedisPrefix"] = "outage:" + Guid.NewGuid().ToString("N") + ":",
    };

    private static StringContent Json(string body) => new(body, Encoding.UTF8, "application/json");

    /// <summary>
    /// RetryAfter is true only when the header gives a delay of at least one second: "1" counts,
    /// while "0", a date or a missing header gives false. Took is read before the response is
    /// disposed.
    /// </summary>
    private static async Task<(HttpStatusCode Status, bool RetryAfter, TimeSpan Took)> TimedAsync(Func<Task<HttpResponseMessage>> send)
    {
        var watch = Stopwatch.StartNew();
        using var response = await send();
        return (response.StatusCode, response.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 }, watch.Elapsed);
    }

    /// <summary>
    /// Copies the signed-in client's token onto a raw HttpClient, so that a 503 comes back as a
    /// response whose status and headers can be read. The token is fetched once and then sent with
    /// each request; the caller disposes the client.
    /// </summary>
    private static async Task<HttpClient> AuthorizedAsync(TestServer server, OnlineServices client)
    {
        var token = await client.SignIn.AccessTokenAsync((m, s, r, ra, e) => new ServicesException(m, s, r, ra, e), false, CancellationToken.None);
        var http = server.RawHttp();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return http;
    }

    [RedisFact]
    public async Task Killed_under_load_the_store_gives_503_with_Retry_After_within_a_second_and_service_returns_within_two_seconds()
    {
        await using var redis = new RedisProcess();
        await redis.StartAsync();
        var logs = new LogCapture();
        await using var server = await TestServer.StartAsync(settings: RedisSettings(redis), logs: logs);
        using var client = await server.SignedInClientAsync();
        using var http = await AuthorizedAsync(server, client);
        Task<HttpResponseMessage> Query() => http.PostAsync("v1/lobbies/query", Json("{}"));
        // An answer of 200 here shows that the query and its token work before Redis is killed.
        Assert.Equal(HttpStatusCode.OK, (await TimedAsync(Query)).Status);

        var answers = new ConcurrentQueue<(HttpStatusCode Status, bool RetryAfter, TimeSpan Took)>();
        using var stop = new CancellationTokenSource();
        // Eight loops query without a pause. Each looks at the stop token only between requests,
        // so a request under way is finished and recorded. An exception in a loop stays in its
        // task until WhenAll rethrows it.
        var load = Enumerable.Range(0, 8).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested) answers.Enqueue(await TimedAsync(Query));
        })).ToArray();

        await redis.KillAsync();
        // KillAsync returns only after the process has exited, so the watch counts from a Redis
        // that is already gone.
        var outage = Stopwatch.StartNew();
        (HttpStatusCode Status, bool RetryAfter, TimeSpan Took) answer;
        // Queries may still succeed just after the kill, so only 200 is polled again. Any other
        // status ends the loop, and a 500, for example, then fails the next assert.
        do answer = await TimedAsync(Query);
        while (answer.Status == HttpStatusCode.OK && outage.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.Status);
        Assert.True(answer.RetryAfter, "a 503 says when to retry");
        Assert.True(outage.Elapsed < TimeSpan.FromSeconds(1), $"first 503 after {outage.Elapsed.TotalMilliseconds:0} ms");
        // The health endpoint has to keep answering 200 while the store is down.
        using (var health = await http.GetAsync("health")) Assert.Equal(HttpStatusCode.OK, health.StatusCode);

        await redis.StartAsync();
        // StartAsync returns once the port accepts connections, so Redis's own start-up time is
        // not counted against the two seconds.
        var back = Stopwatch.StartNew();
        do answer = await TimedAsync(Query);
        while (answer.Status != HttpStatusCode.OK && back.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        output.WriteLine($"first 503 {outage.Elapsed.TotalMilliseconds:0} ms after the kill; served again {back.Elapsed.TotalMilliseconds:0} ms after Redis returned");
        Assert.True(back.Elapsed < TimeSpan.FromSeconds(2), $"served again {back.Elapsed.TotalMilliseconds:0} ms after Redis returned");

        // The loops end only on this signal, so it has to come before the wait.
        stop.Cancel();
        await Task.WhenAll(load);
        Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"answered {a.Status}"));
        var refused = answers.Where(a => a.Status == HttpStatusCode.ServiceUnavailable).ToArray();
        Assert.NotEmpty(refused);
        output.WriteLine($"{answers.Count} answers under load: {answers.Count(a => a.Status == HttpStatusCode.OK)} ok, {refused.Length} 503, slowest 503 {refused.Max(a => a.Took.TotalMilliseconds):0} ms");
        // The one-second bound holds for each 503 seen by the loops, including requests that were
        // under way when Redis died, not just for the first one.
        Assert.All(refused, a => Assert.True(a.RetryAfter && a.Took < TimeSpan.FromSeconds(1), $"503 after {a.Took.TotalMilliseconds:0} ms"));
        // The outage is told once, not once per refused request, and with no stack trace.
        Assert.InRange(logs.Lines.Count(l => l.Text.Contains("Redis")), 1, 4);
        Assert.Empty(logs.WithExceptions);
    }

    [RedisFact]
    public async Task The_services_start_while_Redis_is_down_and_serve_once_it_is_up()
    {
        await using var redis = new RedisProcess();
        var logs = new LogCapture();
        // Constructing RedisProcess only reserves a folder and a port number, so nothing has been
        // launched when the server starts with this address.
        await using var server = await TestServer.StartAsync(settings: RedisSettings(redis), logs: logs);
        using var http = server.RawHttp();
        var down = await TimedAsync(() => http.PostAsync("v1/auth/anonymous", Json("{}")));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, down.Status);
        Assert.True(down.RetryAfter);
        Assert.Contains(logs.Lines, l => l.Level == Microsoft.Extensions.Logging.LogLevel.Warning && l.Text.Contains("not reachable"));
        Assert.Empty(logs.WithExceptions);

        await redis.StartAsync();
        var watch = Stopwatch.StartNew();
        // Starting from the 503 just checked makes the loop send at least one request.
        var up = down;
        while (up.Status != HttpStatusCode.OK && watch.Elapsed < TimeSpan.FromSeconds(10)) up = await TimedAsync(() => http.PostAsync("v1/auth/anonymous", Json("{}")));
        Assert.Equal(HttpStatusCode.OK, up.Status);
        output.WriteLine($"503 in {down.Took.TotalMilliseconds:0} ms while down; served {watch.Elapsed.TotalMilliseconds:0} ms after Redis started");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"served {watch.Elapsed.TotalMilliseconds:0} ms after Redis started");
    }
}
