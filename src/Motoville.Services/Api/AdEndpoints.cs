using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Motoville.Services.Ads;
using Motoville.Services.Storage;

namespace Motoville.Services.Api;

/// <summary>
/// House ads: <c>GET /v1/ads/{unitId}</c> answers one creative for the unit. No sign-in, no cookies, nothing about
/// the caller is stored beyond the rate-limit counter of its address.
/// </summary>
public static class AdEndpoints
{
    public static void Register(IServiceCollection services, IConfiguration configuration)
    {
        var options = configuration.GetSection(HouseAdOptions.Section).Get<HouseAdOptions>() ?? new HouseAdOptions();
        services.AddSingleton(new HouseAdCatalog(options));
    }

    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/ads/{unitId}", async (string unitId, HttpContext context, HouseAdCatalog catalog, IServiceStore store, TimeProvider clock) =>
        {
            var caller = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            var decision = await store.HitRateLimitAsync("adLoad:" + caller, catalog.RatePerWindow, catalog.RateWindow, clock.GetUtcNow(), context.RequestAborted);
            if (!decision.Allowed)
                throw new ApiException(429, "rate_limited", $"too many ad requests; retry after {decision.RetryAfter.TotalSeconds:0.###} s", decision.RetryAfter);
            var unit = catalog.Unit(unitId) ?? throw new ApiException(404, "unknown_ad_unit", "no such ad unit");
            var pool = catalog.Creatives;
            if (pool.Count == 0) throw new ApiException(404, "no_fill", "no ad to show");
            var creative = pool[Random.Shared.Next(pool.Count)];
            var body = creative.Body;
            if (creative.Kind == "rooms") body = await RoomsBody(store, body, context.RequestAborted);
            context.Response.Headers.CacheControl = "no-store";
            return Results.Json(new
            {
                unitId,
                format = unit.Format,
                creativeId = creative.Id,
                responseId = Guid.NewGuid().ToString("N"),
                kind = creative.Kind,
                headline = creative.Headline,
                body,
                callToAction = creative.CallToAction,
                accent = creative.Accent,
                countdownSeconds = unit.CountdownSeconds,
                reward = unit.Format == "rewarded" ? new { type = unit.RewardType, amount = unit.RewardAmount } : null,
            }, ServiceJson.Options);
        });
    }

    /// <summary>The rooms ad says how many public rooms are open right now.</summary>
    private static async Task<string> RoomsBody(IServiceStore store, string fallback, CancellationToken ct)
    {
        var lobbies = await store.ListLobbiesAsync(ct);
        int open = 0, riders = 0;
        foreach (var l in lobbies)
        {
            if (l.IsPrivate) continue;
            open++;
            riders += l.Players.Count;
        }
        if (open == 0) return "No rooms open right now: host the first one from the Online list.";
        return $"{open} room{(open == 1 ? "" : "s")} open now with {riders} rider{(riders == 1 ? "" : "s")}. Join from the Online list.";
    }
}
