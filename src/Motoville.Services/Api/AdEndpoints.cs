/*
 * Serves one randomly picked creative per request, worded for the caller's language. Register
 * builds the catalog at once, so a bad ads section throws during service setup and not on the
 * first request. The handler that Map adds then charges the caller's rate limit, looks up the
 * unit, picks a creative and fills in the live room count where needed. It takes the catalog and
 * the room summary from the service container, so Register has to run before the app is built.
 */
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
        // Get returns null when the section is absent; the empty options then leave the built-in
        // units and creatives in place.
        var options = configuration.GetSection(HouseAdOptions.Section).Get<HouseAdOptions>() ?? new HouseAdOptions();
        services.AddSingleton(new HouseAdCatalog(options));
        services.AddSingleton<OpenRoomsSummary>();
    }

    public static void Map(WebApplication app)
    {
        app.MapGet("/v1/ads/{unitId}", async (string unitId, HttpContext context, HouseAdCatalog catalog, IServiceStore store, OpenRoomsSummary rooms, TimeProvider clock) =>
        {
            // Callers without a remote address all share the one "unknown" counter.
            var caller = context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
            // Counted before the unit lookup, so requests for unknown units use up the allowance
            // too. The "adLoad:" prefix keeps this count apart from other keys in the same store.
            var decision = await store.HitRateLimitAsync("adLoad:" + caller, catalog.RatePerWindow, catalog.RateWindow, clock.GetUtcNow(), context.RequestAborted);
            if (!decision.Allowed)
                throw new ApiException(429, "rate_limited", $"too many ad requests; retry after {decision.RetryAfter.TotalSeconds:0.###} s", decision.RetryAfter);
            var unit = catalog.Unit(unitId) ?? throw new ApiException(404, "unknown_ad_unit", "no such ad unit");
            var pool = catalog.Creatives;
            if (pool.Count == 0) throw new ApiException(404, "no_fill", "no ad to show");
            // Next excludes its upper bound, so three creatives give an index from 0 to 2, equally
            // likely. The unit's format does not narrow the pool.
            var creative = pool[Random.Shared.Next(pool.Count)];
            string? language = LanguageOf(context.Request);
            var text = creative.TextIn(language);
            var body = text.Body;
            // Replaces the creative's own body, even a configured one, and only this kind pays for
            // the lobby count.
            if (creative.Kind == "rooms") body = RoomsBody(await rooms.GetAsync(context.RequestAborted), language);
            // A cached copy would repeat the same pick, responseId and room count.
            context.Response.Headers.CacheControl = "no-store";
            return Results.Json(new
            {
                unitId,
                format = unit.Format,
                creativeId = creative.Id,
                responseId = Guid.NewGuid().ToString("N"),
                kind = creative.Kind,
                headline = text.Headline,
                body,
                callToAction = text.CallToAction,
                accent = creative.Accent,
                countdownSeconds = unit.CountdownSeconds,
                reward = unit.Format == "rewarded" ? new { type = unit.RewardType, amount = unit.RewardAmount } : null,
            }, ServiceJson.Options);
        });
    }

    /// <summary>"pt" when the caller's Accept-Language puts Portuguese before English, else null (English).</summary>
    private static string? LanguageOf(HttpRequest request)
    {
        IList<Microsoft.Net.Http.Headers.StringWithQualityHeaderValue> accepted;
        try { accepted = request.GetTypedHeaders().AcceptLanguage; }
        catch (FormatException) { return null; }
        // An entry without a quality counts as 1, and the stable sort keeps header order among
        // equals. "en;q=0.5, pt-BR" tries pt-BR first and gives "pt"; other languages are passed
        // over until a Portuguese or English tag turns up.
        foreach (var entry in accepted.OrderByDescending(a => a.Quality ?? 1.0))
        {
            var tag = entry.Value.Value ?? string.Empty;
            if (tag.StartsWith("pt", StringComparison.OrdinalIgnoreCase)) return PortugueseCode;
            if (tag.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return null;
        }
        return null;
    }

    private const string PortugueseCode = "pt";

    /// <summary>The rooms ad says how many public rooms are open right now.</summary>
    private static string RoomsBody((int Open, int Riders) rooms, string? language)
    {
        var (open, riders) = rooms;
        if (language == PortugueseCode)
        {
            if (open == 0) return "Nenhuma sala aberta agora: crie a primeira pela lista Online.";
            return $"{open} sala{(open == 1 ? "" : "s")} aberta{(open == 1 ? "" : "s")} agora com {riders} piloto{(riders == 1 ? "" : "s")}. Entre pela lista Online.";
        }
        if (open == 0) return "No rooms open right now: host the first one from the Online list.";
        // Rooms and riders take their plurals separately: (1, 2) gives "1 room open now with 2
        // riders."
        return $"{open} room{(open == 1 ? "" : "s")} open now with {riders} rider{(riders == 1 ? "" : "s")}. Join from the Online list.";
    }
}
