namespace Motoville.Services.Client;

public sealed class OnlineServicesOptions
{
    /// <summary>Base address of the services' HTTP API, for example http://127.0.0.1:5080/.</summary>
    public required Uri BaseUrl { get; init; }

    public ISessionTokenStore SessionTokens { get; init; } = new MemorySessionTokenStore();

    /// <summary>Time limit of one HTTP call.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Optional transport for the HTTP calls (tests, proxies).</summary>
    public HttpMessageHandler? Handler { get; init; }

    /// <summary>The clock used to decide when the access token needs refreshing.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;
}
