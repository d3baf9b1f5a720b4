using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;

namespace Motoville.Services.Hosting;

/// <summary>
/// Believes X-Forwarded-For only from the configured balancers, one hop deep, so a caller cannot pick the address
/// its limits are counted under by sending the header itself.
/// </summary>
public static class ForwardedFrom
{
    public static void Register(IServiceCollection services, IEnumerable<string> trustedProxies)
    {
        var proxies = trustedProxies.Select(IPAddress.Parse).ToArray();
        services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
            o.ForwardLimit = 1;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (var proxy in proxies) o.KnownProxies.Add(proxy);
        });
    }
}
