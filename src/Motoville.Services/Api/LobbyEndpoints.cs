/*
 * Maps the lobby HTTP calls onto LobbyService. Each handler first calls Ctx.Enter, which
 * identifies the player and counts the request against its rate limit, then reads the body where
 * there is one, calls the service and shapes the answer. Lobbies go out through LobbyDto.For with
 * the caller as viewer. Refusals travel as exceptions that ErrorMiddleware turns into answers, so
 * the handlers themselves return only success results.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Motoville.Services.Api.Contracts;
using Motoville.Services.Auth;
using Motoville.Services.Hosting;
using Motoville.Services.Lobbies;

namespace Motoville.Services.Api;

public static class LobbyEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/lobbies", async (HttpContext c, Ctx x) =>
        {
            var address = ClientAddress.Of(c);
            // Runs before the body is read, so a refused caller costs no parsing. The other side
            // of this order is that a malformed body still uses up a hit.
            var player = await x.Enter(c, RateLimits.LobbyCreate, RateLimits.LobbyCreateAddress, address);
            var request = await RequestBody.ReadAsync<CreateLobbyRequest>(c.Request, x.Options.MaxRequestBytes);
            var lobby = await x.Lobbies.CreateAsync(player, address, request, c.RequestAborted);
            return Results.Json(LobbyDto.For(lobby, player), ServiceJson.Options, statusCode: 201);
        });
        app.MapPost("/v1/lobbies/query", async (HttpContext c, Ctx x) =>
        {
            var player = await x.Enter(c, RateLimits.LobbyQuery);
            // An absent body means a query with the defaults. A body holding the JSON literal null
            // is refused instead, so null here means only that nothing was sent.
            var request = await RequestBody.ReadOptionalAsync<QueryLobbiesRequest>(c.Request, x.Options.MaxRequestBytes) ?? new QueryLobbiesRequest();
            var (page, token) = await x.Lobbies.QueryAsync(request, c.RequestAborted);
            var results = new LobbyDto[page.Results.Count];
            // Each lobby is filtered for the caller, so one page can show host-only data for the
            // caller's own lobby and just the public data of a stranger's.
            for (var i = 0; i < results.Length; i++) results[i] = LobbyDto.For(page.Results[i], player);
            return Results.Json(new QueryLobbiesResponse(results, token, page.HasMore), ServiceJson.Options);
        });
        // Routing prefers a literal segment to a parameter, so this wins over GET /v1/lobbies/{id}
        // and "joined" is not looked up as a lobby id.
        app.MapGet("/v1/lobbies/joined", async (HttpContext c, Ctx x) =>
        {
            var player = await x.Enter(c, RateLimits.LobbyJoined);
            return Results.Json(new JoinedLobbiesResponse(await x.Lobbies.JoinedAsync(player, c.RequestAborted)), ServiceJson.Options);
        });
        app.MapGet("/v1/lobbies/{id}", async (string id, HttpContext c, Ctx x) =>
        {
            var player = await x.Enter(c, RateLimits.LobbyGet);
            return Results.Json(LobbyDto.For(await x.Lobbies.GetAsync(id, c.RequestAborted), player), ServiceJson.Options);
        });
        app.MapPost("/v1/lobbies/{id}/join", async (string id, HttpContext c, Ctx x) =>
        {
            var player = await x.Enter(c, RateLimits.LobbyJoin);
            // The result is dropped on purpose: the read refuses a body that is too large, is not
            // JSON or has any field, since EmptyRequest has none and unknown fields are
            // disallowed.
            await RequestBody.ReadOptionalAsync<EmptyRequest>(c.Request, x.Options.MaxRequestBytes);
            return Results.Json(LobbyDto.For(await x.Lobbies.JoinAsync(player, id, c.RequestAborted), player), ServiceJson.Options);
        });
        app.MapPost("/v1/lobbies/{id}/heartbeat", async (string id, HttpContext c, Ctx x) =>
        {
            var player = await x.Enter(c, RateLimits.LobbyHeartbeat);
            await x.Lobbies.HeartbeatAsync(player, id, c.RequestAborted);
            return Results.NoContent();
        });
        app.MapDelete("/v1/lobbies/{id}/players/{playerId}", async (string id, string playerId, HttpContext c, Ctx x) =>
        {
            var player = await x.Enter(c, RateLimits.LobbyRemovePlayer);
            // Two player ids go in: the caller's, from the identity check, and the one named in
            // the route. The handler does not compare them; whether the caller may remove that
            // player is left to the service.
            await x.Lobbies.RemovePlayerAsync(player, id, playerId, c.RequestAborted);
            return Results.NoContent();
        });
        app.MapDelete("/v1/lobbies/{id}", async (string id, HttpContext c, Ctx x) =>
        {
            var player = await x.Enter(c, RateLimits.LobbyDelete);
            await x.Lobbies.DeleteAsync(player, id, c.RequestAborted);
            return Results.NoContent();
        });
    }

    /// <summary>What every lobby endpoint needs, resolved once.</summary>
    public sealed class Ctx(LobbyService lobbies, AccessTokens tokens, RateLimits limits, ServicesOptions options)
    {
        public LobbyService Lobbies => lobbies;
        public ServicesOptions Options => options;

        /// <summary>
        /// Identity comes first because the limit is counted under the player id. An exception from
        /// either step ends the request before the handler does any work.
        /// </summary>
        public async Task<string> Enter(HttpContext context, string operation)
        {
            var player = PlayerIdentity.Require(context, tokens);
            await limits.EnforceAsync(operation, player, context.RequestAborted);
            return player;
        }

        /// <summary>For endpoints that create records: limited per player and per address.</summary>
        public async Task<string> Enter(HttpContext context, string operation, string addressOperation, string address)
        {
            var player = PlayerIdentity.Require(context, tokens);
            await limits.EnforceAsync(operation, player, addressOperation, address, context.RequestAborted);
            return player;
        }
    }
}
