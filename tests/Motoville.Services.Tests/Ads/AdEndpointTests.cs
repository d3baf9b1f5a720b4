using System.Net;
using System.Text.Json;
using Motoville.Services.Ads;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Ads;

public class AdEndpointTests
{
    [Theory]
    [InlineData(HouseAdCatalog.BannerUnit, "banner", false)]
    [InlineData(HouseAdCatalog.InterstitialUnit, "interstitial", false)]
    [InlineData(HouseAdCatalog.RewardedUnit, "rewarded", true)]
    public async Task Each_unit_answers_a_house_creative_of_its_format_without_storing_anything(string unit, string format, bool rewarded)
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.RawHttp();
        using var response = await http.GetAsync("v1/ads/" + unit);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.False(response.Headers.Contains("Set-Cookie"));
        Assert.Equal("no-store", response.Headers.CacheControl?.ToString());
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var root = doc.RootElement;
        Assert.Equal(format, root.GetProperty("format").GetString());
        Assert.Contains(root.GetProperty("kind").GetString(), new[] { "bike", "part", "rooms" });
        Assert.Equal(rewarded, root.TryGetProperty("reward", out var r) && r.ValueKind == JsonValueKind.Object);
    }

    [Fact]
    public async Task An_unknown_unit_is_a_404_with_a_stable_code()
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.RawHttp();
        using var response = await http.GetAsync("v1/ads/" + Uri.EscapeDataString("../../etc/passwd"));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Contains("unknown_ad_unit", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Ad_loads_beyond_the_rate_are_refused_with_a_retry_time()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?> { ["Motoville:Ads:RatePerWindow"] = "3" });
        using var http = server.RawHttp();
        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("v1/ads/" + HouseAdCatalog.BannerUnit)).StatusCode);
        using var refused = await http.GetAsync("v1/ads/" + HouseAdCatalog.BannerUnit);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("v1/ads/" + HouseAdCatalog.BannerUnit)).StatusCode);
    }

    [Fact]
    public async Task The_privacy_page_is_served_as_html()
    {
        await using var server = await TestServer.StartAsync();
        using var http = server.RawHttp();
        using var response = await http.GetAsync("privacy");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("privacy policy", await response.Content.ReadAsStringAsync());
    }
}
