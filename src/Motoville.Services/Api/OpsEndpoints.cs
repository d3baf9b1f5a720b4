/*
 * Serves three GET calls for watching the service. /health answers with a constant, while the
 * other two call OperatorAccess.Require first, which throws unless the right token is sent.
 * /health/detail probes the store and then the relay node list, and reports the outcome in both
 * the body and the status code. /metrics gathers numbers from ServiceCounters, the relay server
 * and the .NET runtime into one object.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Motoville.Services.Hosting;
using Motoville.Services.Relay;
using Motoville.Services.Relay.Nodes;
using Motoville.Services.Storage;

namespace Motoville.Services.Api;

/// <summary>
/// Health and counters. Plain /health is open and costs nothing (no store call); the detailed health and the
/// counters need the operator token. Counters are kept as things happen and never read from the store.
/// </summary>
public static class OpsEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapGet("/health", () => Results.Json(new { status = "ok" }, ServiceJson.Options));
        app.MapGet("/health/detail", async (IServiceStore store, RelayEndpoint relay, IRelayNodeRegistry nodes, OperatorAccess access, HttpContext context) =>
        {
            access.Require(context);
            // Both probes share this one budget, which also ends when the client disconnects: if
            // the ping takes 0.8 s, the node list has about 0.2 s left. Without it a store that
            // hangs could hold the health call open.
            using var quick = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
            quick.CancelAfter(TimeSpan.FromSeconds(1));
            bool storeOk;
            try
            {
                storeOk = await store.PingAsync(quick.Token);
            }
            catch (Exception)
            {
                // A failed or timed-out ping is a finding to report, so it becomes a degraded
                // answer instead of an exception that ErrorMiddleware would turn into a general
                // error.
                storeOk = false;
            }
            // Stays empty when either probe fails, so relayNodes is then an empty list rather than
            // a missing field.
            IReadOnlyList<RelayNode> live = [];
            if (storeOk)
            {
                try
                {
                    live = await nodes.ListLiveAsync(quick.Token);
                }
                catch (Exception)
                {
                    // A failed node listing counts against the store too, so storeReachable can be
                    // false even after a good ping.
                    storeOk = false;
                }
            }
            // With relay port 0 the relay field is null, and ServiceJson leaves null fields out of
            // the JSON altogether.
            var body = new
            {
                status = storeOk ? "ok" : "degraded",
                store = store.Kind,
                storeReachable = storeOk,
                relay = relay.Port == 0 ? null : $"{relay.Host}:{relay.Port}",
                relayNodes = live.Select(n => new { id = n.Id, address = $"{n.Host}:{n.Port}", load = n.Load }),
            };
            // The status differs as well as the body, so a monitor that looks only at the status
            // code can tell degraded from ok.
            return Results.Json(body, ServiceJson.Options, statusCode: storeOk ? 200 : 503);
        });
        app.MapGet("/metrics", (ServiceCounters counters, RelayServer relay, OperatorAccess access, HttpContext context) =>
        {
            access.Require(context);
            // The values are read one after another while traffic goes on, so related totals may
            // be a few events apart. GC.CollectionCount(0) includes collections of older
            // generations, since those collect generation 0 as well.
            return Results.Json(new
            {
                signIns = counters.SignIns,
                lobbiesCreated = counters.LobbiesCreated,
                lobbiesDeleted = counters.LobbiesDeleted,
                lobbyJoins = counters.LobbyJoins,
                allocationsCreated = counters.AllocationsCreated,
                allocationsJoined = counters.AllocationsJoined,
                allocationsReleased = counters.AllocationsReleased,
                rateLimited = counters.RateLimited,
                capped = counters.Capped,
                storeUnavailable = counters.StoreUnavailable,
                relayHosts = relay.HostCount,
                relayClients = relay.ClientCount,
                relayPendingBinds = relay.PendingBindCount,
                relayedPackets = counters.RelayedPackets,
                relayedBytes = counters.RelayedBytes,
                relayReceiveAllocatedBytes = counters.RelayReceiveAllocatedBytes,
                droppedPackets = counters.DroppedPackets,
                rejectedBinds = counters.RejectedBinds,
                refusals = counters.DropsByKind(refusals: true),
                drops = counters.DropsByKind(refusals: false),
                // Memory churn of the whole process, for telling whether forwarding allocates under load.
                allocatedBytes = GC.GetTotalAllocatedBytes(),
                gcCollections = GC.CollectionCount(0),
            }, ServiceJson.Options);
        });
    }
}
