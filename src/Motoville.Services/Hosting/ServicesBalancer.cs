/*
 * Builds a reverse proxy that has no services of its own. ServicesApp calls Validate while
 * checking the options and Build afterwards, so the addresses are known to be well formed here.
 * Build puts the backends into one cluster and points a single catch-all route at it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Yarp.ReverseProxy.Configuration;
using Yarp.ReverseProxy.Health;
using Yarp.ReverseProxy.LoadBalancing;

namespace Motoville.Services.Hosting;

/// <summary>
/// The "balancer" role: one address in front of several services instances that share a Redis store. Requests
/// go round-robin to the instances that answer /health; one that stops answering is left out within seconds.
/// </summary>
public static class ServicesBalancer
{
    /// <summary>
    /// Joins the route to the cluster; both must use the same value or requests find no
    /// destination.
    /// </summary>
    private const string ClusterId = "services";

    public static void Validate(string[] backends)
    {
        if (backends.Length == 0) throw new InvalidOperationException("the \"balancer\" role needs Motoville:Backends (the services instances' addresses)");
        foreach (var backend in backends)
        {
            // "localhost:5080" is refused although it parses, because its scheme is then
            // "localhost". Addresses carrying a user name or password are refused too.
            if (!Uri.TryCreate(backend, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.UserInfo.Length > 0)
            {
                throw new InvalidOperationException($"Motoville:Backends: \"{backend}\" is not a plain http or https address");
            }
        }
    }

    public static WebApplication Build(WebApplicationBuilder builder, ServicesOptions options)
    {
        // Ids come from the position (instance1, instance2), so the same address listed twice does
        // not clash in the dictionary.
        var destinations = options.Backends
            .Select((address, i) => (Id: "instance" + (i + 1), Config: new DestinationConfig { Address = address }))
            .ToDictionary(d => d.Id, d => d.Config, StringComparer.Ordinal);
        // Each instance is probed every second; a run of failed probes takes it out, and a later
        // success brings it back.
        var cluster = new ClusterConfig
        {
            ClusterId = ClusterId,
            LoadBalancingPolicy = LoadBalancingPolicies.RoundRobin,
            Destinations = destinations,
            HealthCheck = new HealthCheckConfig
            {
                Active = new ActiveHealthCheckConfig
                {
                    Enabled = true,
                    Interval = TimeSpan.FromSeconds(1),
                    Timeout = TimeSpan.FromSeconds(1),
                    Policy = HealthCheckConstants.ActivePolicy.ConsecutiveFailures,
                    Path = "/health",
                },
            },
        };
        // Matches every path, so /health asked of the balancer is answered by an instance.
        var route = new RouteConfig { RouteId = "everything", ClusterId = ClusterId, Match = new RouteMatch { Path = "{**rest}" } };
        builder.Services.AddReverseProxy().LoadFromMemory([route], [cluster]);
        var app = builder.Build();
        app.MapReverseProxy();
        return app;
    }
}
