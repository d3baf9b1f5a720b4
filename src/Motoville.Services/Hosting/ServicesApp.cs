/*
 * Turns command-line arguments and configuration into a ready but not yet started web application.
 * Build layers the configuration, binds and validates ServicesOptions, and then either hands over
 * to ServicesBalancer or registers the services and endpoints that the role calls for. The order
 * matters: the caller's configure hook runs before the options are read and before the TryAdd
 * registrations, so it can change both. Singletons are created lazily, except the few resolved at
 * the end to make bad settings fail early.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Motoville.Services.Api;
using Motoville.Services.Auth;
using Motoville.Services.Lobbies;
using Motoville.Services.Relay;
using Motoville.Services.Relay.Nodes;
using Motoville.Services.Storage;

namespace Motoville.Services.Hosting;

/// <summary>Builds the services application: configuration, store, HTTP API and the UDP relay.</summary>
public static class ServicesApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Maps short flags to configuration keys, whatever their case: "--relay-port 6000" sets
    /// Motoville:Relay:Port, which binds to options.Relay.Port.
    /// </summary>
    private static readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--store"] = "Motoville:Store",
        ["--role"] = "Motoville:Role",
        ["--redis"] = "Motoville:Redis",
        ["--data-dir"] = "Motoville:DataDirectory",
        ["--signing-key-file"] = "Motoville:SigningKeyFile",
        ["--relay-address"] = "Motoville:Relay:ListenAddress",
        ["--relay-port"] = "Motoville:Relay:Port",
        ["--relay-public-host"] = "Motoville:Relay:PublicHost",
    };

    /// <param name="args">Command-line flags: the standard ones (--urls, --Motoville:Store=redis, …) and the short forms above.</param>
    /// <param name="configure">Runs before the services register; services added here (a clock, a store) take precedence.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // CreateBuilder has already read the arguments, but without the short forms. Later sources
        // win, so flags added here override files and environment variables.
        builder.Configuration.AddCommandLine(args, Switches);
        configure?.Invoke(builder);

        // Get returns null when the section holds nothing, and the defaults then apply. Changes
        // made to the configuration after this line do not reach options.
        var options = builder.Configuration.GetSection(ServicesOptions.Section).Get<ServicesOptions>() ?? new ServicesOptions();
        Validate(options);
        // The default address applies only when neither urls nor Kestrel endpoints are configured;
        // calling UseUrls regardless would replace a configured urls value.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && !builder.Configuration.GetSection("Kestrel:Endpoints").Exists())
        {
            builder.WebHost.UseUrls(DefaultUrl);
        }
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
        });

        // A balancer leaves here with the Kestrel settings above but without store, keys, relay or
        // API registrations.
        if (options.Role == ServicesRoles.Balancer) return ServicesBalancer.Build(builder, options);

        var services = builder.Services;
        // TryAdd keeps a clock that configure registered; the store below follows the same rule.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(options);
        // The nested options are registered as the same objects that options holds, so a service
        // can ask for just its own part.
        services.AddSingleton(options.Relay);
        services.AddSingleton(options.Lobby);
        services.TryAddSingleton<IServiceStore>(sp => CreateStore(options, sp.GetRequiredService<TimeProvider>(),
            sp.GetRequiredService<ILoggerFactory>().CreateLogger("Motoville.Services.Storage")));
        services.AddSingleton(sp => KeyMaterial.Load(options, DefaultDataDirectory(builder.Environment)));
        services.AddSingleton(sp => new AccessTokens(sp.GetRequiredService<KeyMaterial>(), sp.GetRequiredService<TimeProvider>(),
            TimeSpan.FromMinutes(options.AccessTokenMinutes)));
        services.AddSingleton(sp => new SignInService(sp.GetRequiredService<IServiceStore>(), sp.GetRequiredService<AccessTokens>(),
            TimeSpan.FromDays(options.SessionDays), sp.GetRequiredService<ILogger<SignInService>>()));
        services.AddSingleton<RateLimits>();
        services.AddSingleton<OperatorAccess>();
        services.AddSingleton<ContinuationTokens>();
        services.AddSingleton<LobbyService>();
        services.AddSingleton<RelayEndpoint>();
        services.AddSingleton<AllocationService>();
        services.AddSingleton<ServiceCounters>();
        services.AddSingleton<LobbyEndpoints.Ctx>();
        // Chosen by the store actually in use, not by options.Store: a store supplied through
        // configure that is not a RedisServiceStore gets the in-memory registry.
        services.TryAddSingleton<IRelayNodeRegistry>(sp => sp.GetRequiredService<IServiceStore>() is RedisServiceStore redis
            ? new RedisRelayNodeRegistry(redis.Database, options.RedisPrefix)
            : new InMemoryRelayNodeRegistry());
        // Registered in every role (the counters read it) but only listening where this process is a relay.
        services.AddSingleton<RelayServer>();
        if (ServicesRoles.RunsRelay(options.Role))
        {
            // Hosts the singleton registered above. AddHostedService<RelayServer>() would create a
            // second instance, and the counters would then read one that never listens.
            services.AddHostedService(sp => sp.GetRequiredService<RelayServer>());
            services.AddSingleton<RelayNodeHeartbeat>();
            services.AddHostedService(sp => sp.GetRequiredService<RelayNodeHeartbeat>());
        }
        if (ServicesRoles.RunsApi(options.Role))
        {
            // Same pattern as the relay: one instance, both injectable and hosted.
            services.AddSingleton<ExpirySweeper>();
            services.AddHostedService(sp => sp.GetRequiredService<ExpirySweeper>());
        }
        AdEndpoints.Register(services, builder.Configuration);
        if (options.TrustedProxies.Length > 0) ForwardedFrom.Register(services, options.TrustedProxies);

        var app = builder.Build();
        // Must come before the other middleware, so that they and the endpoints see the client
        // address from the forwarded header rather than the proxy's.
        if (options.TrustedProxies.Length > 0) app.UseForwardedHeaders();
        // Wraps what is added after it, so exceptions from the endpoints pass through it.
        app.UseMiddleware<ErrorMiddleware>();
        // Mapped for a relay-only process too; the API endpoints below are not.
        OpsEndpoints.Map(app);
        if (ServicesRoles.RunsApi(options.Role))
        {
            AuthEndpoints.Map(app);
            LobbyEndpoints.Map(app);
            RelayEndpoints.Map(app);
            AdEndpoints.Map(app);
            PrivacyEndpoints.Map(app);
        }
        // Unknown paths get a JSON error like other API errors. In the "relay" role this includes
        // the API's own paths.
        app.MapFallback(() => Results.Json(new ApiError(404, "not_found", "no such endpoint"), ServiceJson.Options, statusCode: 404));
        // Fail at start, not on the first request, when the key or store is unusable.
        app.Services.GetRequiredService<KeyMaterial>();
        app.Services.GetRequiredService<IServiceStore>();
        app.Services.GetRequiredService<OperatorAccess>();
        return app;
    }

    /// <summary>
    /// Throws on the first rule broken, with a message naming the setting, before anything is
    /// registered or opened.
    /// </summary>
    private static void Validate(ServicesOptions o)
    {
        if (o.Role is not (ServicesRoles.All or ServicesRoles.Api or ServicesRoles.Relay or ServicesRoles.Balancer))
        {
            throw new InvalidOperationException($"Motoville:Role must be \"all\", \"api\", \"relay\" or \"balancer\", got \"{o.Role}\"");
        }
        // The pattern's "or" binds tighter than &&, so the store check covers both roles.
        if (o.Role is ServicesRoles.Api or ServicesRoles.Relay && o.Store != "redis")
        {
            // Separate API and relay processes only meet through a shared store.
            throw new InvalidOperationException($"Motoville:Role \"{o.Role}\" needs Motoville:Store \"redis\"");
        }
        // Only the backends are checked for a balancer; the rules below do not run for it.
        if (o.Role == ServicesRoles.Balancer)
        {
            ServicesBalancer.Validate(o.Backends);
            return;
        }
        foreach (var proxy in o.TrustedProxies)
        {
            // Only literal IP addresses pass; host names and address ranges are refused.
            if (!System.Net.IPAddress.TryParse(proxy, out _)) throw new InvalidOperationException($"Motoville:TrustedProxies: \"{proxy}\" is not an IP address");
        }
        if (o.Relay.HeartbeatSeconds is < 0.05 or > 60) throw new InvalidOperationException("Motoville:Relay:HeartbeatSeconds must be 0.05 to 60");
        // Leaves room for one late heartbeat before a relay stops getting allocations. With a
        // heartbeat of 1 second the timeout must be at least 2, so the default of 3 passes.
        if (o.Relay.NodeTimeoutSeconds < 2 * o.Relay.HeartbeatSeconds) throw new InvalidOperationException("Motoville:Relay:NodeTimeoutSeconds must be at least twice HeartbeatSeconds");
        if (o.Store is not ("memory" or "redis")) throw new InvalidOperationException($"Motoville:Store must be \"memory\" or \"redis\", got \"{o.Store}\"");
        if (o.AccessTokenMinutes is < 1 or > 24 * 60) throw new InvalidOperationException("Motoville:AccessTokenMinutes must be 1 to 1440");
        if (o.MaxRequestBytes is < 1024 or > 1024 * 1024) throw new InvalidOperationException("Motoville:MaxRequestBytes must be 1024 to 1048576");
        // Port 0 is valid and lets the system pick a free one.
        if (o.Relay.Port is < 0 or > 65535) throw new InvalidOperationException("Motoville:Relay:Port must be 0 to 65535");
        if (o.Relay.MaxConnections is < 1 or > 1000) throw new InvalidOperationException("Motoville:Relay:MaxConnections must be 1 to 1000");
        if (o.Relay.ReceiveThreads is < 0 or > 64) throw new InvalidOperationException("Motoville:Relay:ReceiveThreads must be 0 (automatic) to 64");
        if (o.Lobby.MaxPerAddress < 1) throw new InvalidOperationException("Motoville:Lobby:MaxPerAddress must be at least 1");
        if (o.Lobby.MaxStored < 1) throw new InvalidOperationException("Motoville:Lobby:MaxStored must be at least 1");
    }

    /// <summary>
    /// Validate has already limited the store to two values, so whatever is not "redis" here is
    /// "memory".
    /// </summary>
    private static IServiceStore CreateStore(ServicesOptions options, TimeProvider clock, ILogger log) =>
        options.Store == "redis"
            ? new RedisServiceStore(RedisConnector.Connect(options.Redis, log), options.RedisPrefix, ownsConnection: true)
            : new InMemoryServiceStore(clock);

    /// <summary>
    /// GetFolderPath returns an empty string when the user has no such folder, as some service
    /// accounts do; the data then goes under the content root.
    /// </summary>
    private static string DefaultDataDirectory(IHostEnvironment environment)
    {
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local)
            ? Path.Combine(environment.ContentRootPath, "data")
            : Path.Combine(local, "Motoville", "services");
    }
}
