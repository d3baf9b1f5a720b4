/*
 * Allows a single sign-in per address, then sends two over one connection source with different
 * X-Forwarded-For values. The status of the second shows which address was counted.
 */
using System.Net;
using System.Text;
using Motoville.Services.Tests.Support;

namespace Motoville.Services.Tests.Hosting;

/// <summary>X-Forwarded-For decides whose address a limit counts only when it comes from a configured balancer.</summary>
public sealed class ForwardedAddressTests
{
    [Theory]
    [InlineData(null, HttpStatusCode.TooManyRequests)]
    [InlineData("127.0.0.1", HttpStatusCode.OK)]
    [InlineData("10.9.9.9", HttpStatusCode.TooManyRequests)]
    public async Task Sign_ins_forwarded_for_two_players_count_apart_only_behind_a_trusted_balancer(string? trusted, HttpStatusCode second)
    {
        var settings = new Dictionary<string, string?> { ["Motoville:RateLimits:signIn"] = "1/60" };
        if (trusted is not null) settings["Motoville:TrustedProxies:0"] = trusted;
        await using var server = await TestServer.StartAsync(relaxedLimits: false, settings: settings);
        using var http = server.RawHttp();

        async Task<HttpStatusCode> SignInFor(string player)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/auth/anonymous") { Content = new StringContent("{}", Encoding.UTF8, "application/json") };
            request.Headers.Add("X-Forwarded-For", player);
            using var response = await http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await SignInFor("203.0.113.1"));
        Assert.Equal(second, await SignInFor("203.0.113.2"));
    }
}
