/*
 * Measures a lobby query on a Redis store, from the rules through to the serialised JSON. Setup
 * fills the store once with lobbies, then runs the first query to obtain the continuation token
 * that the second benchmark needs. Both benchmarks go through Run and differ only in the request,
 * so their gap is the cost of continuing from a token. The measured code only queries, which
 * leaves the lobbies as setup made them.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Logging.Abstractions;
using Motoville.Bench.Services.Load;
using Motoville.Services.Api;
using Motoville.Services.Api.Contracts;
using Motoville.Services.Hosting;
using Motoville.Services.Lobbies;
using Motoville.Services.Storage;

namespace Motoville.Bench.Services;

/// <summary>
/// One room-list query through the lobby rules on the Redis store (a private redis-server holding 1,000 lobbies),
/// including building and serialising the answer as the endpoint does: the work one service instance does per query,
/// without HTTP. The full HTTP figure through two instances comes from the <c>lobby-load</c> command.
/// </summary>
[MemoryDiagnoser]
public class RedisLobbyQueryBenchmark
{
    private BenchRedisServer _redis = null!;
    private LobbyService _lobbies = null!;
    private QueryLobbiesRequest _first = null!;
    private QueryLobbiesRequest _next = null!;
    private readonly MemoryStream _sink = new();

    [GlobalSetup]
    public async Task Setup()
    {
        _redis = await BenchRedisServer.StartAsync();
        var clock = TimeProvider.System;
        var store = new RedisServiceStore(_redis.Connection, "bench:");
        var keys = new KeyMaterial(new byte[32]);
        _lobbies = new LobbyService(store, clock, new ContinuationTokens(keys),
            new LobbyOptions { MaxStored = 100_000, MaxPerAddress = 100_000, InactiveAfterSeconds = 3600 },
            new ServiceCounters(), NullLogger<LobbyService>.Instance);
        // The fixed seed repeats the same room sizes and join counts on every run, which keeps
        // results comparable.
        var random = new Random(7);
        for (var i = 0; i < 1000; i++)
        {
            var max = random.Next(2, 11);
            var lobby = await _lobbies.CreateAsync("host" + i, "10.0." + (i / 250) + "." + (i % 250), new CreateLobbyRequest
            {
                Name = "Sala" + i + "\u200B",
                MaxPlayers = max,
                Data = new()
                {
                    ["START_KEY"] = new LobbyDataDto { Visibility = LobbyVisibility.Member, Value = "ABC234" },
                    ["VERSION"] = new LobbyDataDto { Visibility = LobbyVisibility.Public, Value = "1.0.3" },
                },
            }, default);
            // The upper bound is exclusive, so joins stay below MaxPlayers: a lobby for 4 gets 0
            // to 3 of them.
            var players = random.Next(0, max);
            for (var p = 0; p < players; p++) await _lobbies.JoinAsync($"p{i}-{p}", lobby.Id, default);
        }
        _first = new QueryLobbiesRequest
        {
            Filters = [new QueryFilterDto { Field = LobbyField.AvailableSlots, Op = LobbyFilterOp.Greater, Value = "0" }],
            Order = [new QueryOrderDto { Field = LobbyField.Created, Asc = true }],
        };
        var (_, token) = await _lobbies.QueryAsync(_first, default);
        // The token came from a query with this filter and order, so both are repeated unchanged.
        // It is never advanced, so each iteration asks for the same continuation.
        _next = new QueryLobbiesRequest { Filters = _first.Filters, Order = _first.Order, ContinuationToken = token };
    }

    [GlobalCleanup]
    public async Task Cleanup() => await _redis.DisposeAsync();

    [Benchmark(Baseline = true)]
    public Task<long> FirstPage() => Run(_first);

    [Benchmark]
    public Task<long> NextPageWithContinuationToken() => Run(_next);

    private async Task<long> Run(QueryLobbiesRequest request)
    {
        var (page, token) = await _lobbies.QueryAsync(request, default);
        var results = new LobbyDto[page.Results.Count];
        // The id "viewer" matches no host or player created in setup, so the answer is built for
        // an outsider.
        for (var i = 0; i < results.Length; i++) results[i] = LobbyDto.For(page.Results[i], "viewer");
        // Rewinding reuses the buffer grown by earlier calls, which keeps its growth out of later
        // allocation figures. The position afterwards is the byte count of this answer, even when
        // a longer one was written before.
        _sink.Position = 0;
        JsonSerializer.Serialize(_sink, new QueryLobbiesResponse(results, token, page.HasMore), ServiceJson.Options);
        return _sink.Position;
    }
}
