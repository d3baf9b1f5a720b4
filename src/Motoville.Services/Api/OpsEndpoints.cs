using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Motoville.Services.Hosting;
using Motoville.Services.Relay;
using Motoville.Services.Storage;

namespace Motoville.Services.Api;

/// <summary>Health and counters for operators.</summary>
public static class OpsEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", async (IServiceStore store, RelayEndpoint relay, HttpContext context) =>
        {
            var storeOk = await store.PingAsync(context.RequestAborted);
            var body = new { status = storeOk ? "ok" : "degraded", store = store.Kind, relay = $"{relay.Host}:{relay.Port}" };
            return storeOk ? Results.Json(body, ServiceJson.Options) : Results.Json(body, ServiceJson.Options, statusCode: 503);
        });
        app.MapGet("/metrics", async (IServiceStore store, ServiceCounters counters, RelayServer relay, HttpContext context) =>
        {
            var lobbies = await store.ListLobbiesAsync(context.RequestAborted);
            var allocations = await store.ListAllocationsAsync(context.RequestAborted);
            return Results.Json(new
            {
                lobbies = lobbies.Count,
                players = lobbies.Sum(l => l.Players.Count),
                allocations = allocations.Count,
                relayHosts = relay.HostCount,
                relayClients = relay.ClientCount,
                relayedPackets = counters.RelayedPackets,
                relayedBytes = counters.RelayedBytes,
                droppedPackets = counters.DroppedPackets,
                rejectedBinds = counters.RejectedBinds,
            }, ServiceJson.Options);
        });
    }
}
