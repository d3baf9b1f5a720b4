/*
 * Maps the relay calls onto AllocationService: one player creates an allocation and asks for its
 * join code, and another player joins with that code. Each handler identifies the player, then
 * counts the rate limits, and only then looks at the input, so a malformed request still uses up a
 * hit. Create and join both answer through Describe, which turns an AllocationRecord into what a
 * peer needs to bind.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Motoville.Services.Api.Contracts;
using Motoville.Services.Auth;
using Motoville.Services.Hosting;
using Motoville.Services.Relay;

namespace Motoville.Services.Api;

public static class RelayEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/relay/allocations", async (HttpContext c, AllocationService allocations, AccessTokens tokens, RateLimits limits, ServicesOptions options) =>
        {
            var player = PlayerIdentity.Require(c, tokens);
            await limits.EnforceAsync(RateLimits.RelayAllocate, player, RateLimits.RelayAllocateAddress, ClientAddress.Of(c), c.RequestAborted);
            var request = await RequestBody.ReadAsync<CreateAllocationRequest>(c.Request, options.MaxRequestBytes);
            var record = await allocations.CreateAsync(player, request.MaxConnections, request.Region, c.RequestAborted);
            return Results.Json(Describe(record, null, allocations), ServiceJson.Options, statusCode: 201);
        });
        app.MapPost("/v1/relay/allocations/{id}/joincode", async (string id, HttpContext c, AllocationService allocations, AccessTokens tokens, RateLimits limits) =>
        {
            var player = PlayerIdentity.Require(c, tokens);
            await limits.EnforceAsync(RateLimits.RelayJoinCode, player, c.RequestAborted);
            // The id is parsed here because a Guid parameter in the handler would answer malformed
            // text with a 400; this way it gets a not-found answer for an allocation.
            if (!Guid.TryParse(id, out var allocationId)) throw ApiException.NotFound("allocation");
            return Results.Json(new JoinCodeResponse(await allocations.GetJoinCodeAsync(player, allocationId, c.RequestAborted)), ServiceJson.Options);
        });
        app.MapPost("/v1/relay/join", async (HttpContext c, AllocationService allocations, AccessTokens tokens, RateLimits limits, ServicesOptions options) =>
        {
            var player = PlayerIdentity.Require(c, tokens);
            await limits.EnforceAsync(RateLimits.RelayJoin, player, RateLimits.RelayJoinAddress, ClientAddress.Of(c), c.RequestAborted);
            var request = await RequestBody.ReadAsync<JoinAllocationRequest>(c.Request, options.MaxRequestBytes);
            // Two records come back: the caller's own allocation, and the host's, from which
            // Describe takes nothing but the connection data.
            var (join, host) = await allocations.JoinAsync(player, request.JoinCode, c.RequestAborted);
            return Results.Json(Describe(join, host, allocations), ServiceJson.Options);
        });
    }

    /// <summary>
    /// The key is not read from the record but asked of the service by allocation id. That id is
    /// always the caller's own record, so a joining player gets their own key and not the host's.
    /// On create the host is null, HostConnectionData stays null, and ServiceJson leaves the field
    /// out of the JSON.
    /// </summary>
    private static AllocationResponse Describe(AllocationRecord record, AllocationRecord? host, AllocationService allocations) =>
        new(record.Id, record.RelayHost, record.RelayPort, Convert.ToBase64String(allocations.KeyOf(record.Id)),
            Convert.ToBase64String(record.ConnectionData), host is null ? null : Convert.ToBase64String(host.ConnectionData),
            record.MaxConnections, record.Region);
}
