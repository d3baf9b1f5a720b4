using Motoville.Services.Client.Auth;
using Motoville.Services.Client.Http;
using Motoville.Services.Client.Lobbies;
using Motoville.Services.Client.Relay;

namespace Motoville.Services.Client;

/// <summary>
/// The game's way into the online services: sign-in, relay and lobbies. Calls are asynchronous and continue on
/// the caller's context when awaited (the game's main thread). Failures raise <see cref="SignInException"/>,
/// <see cref="RelayException"/> or <see cref="LobbyException"/> carrying the service's message.
/// </summary>
public sealed class OnlineServices : IDisposable
{
    private readonly ServicesHttp _http;

    public OnlineServices(OnlineServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _http = new ServicesHttp(options);
        SignIn = new PlayerSignIn(_http, options.SessionTokens, options.Clock);
        Relay = new RelayClient(new AuthorizedCalls(_http, SignIn, Errors.Relay));
        Lobbies = new LobbyClient(new AuthorizedCalls(_http, SignIn, Errors.Lobby));
    }

    public PlayerSignIn SignIn { get; }
    public RelayClient Relay { get; }
    public LobbyClient Lobbies { get; }

    /// <summary>True after <see cref="InitializeAsync"/> completed.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Checks that the services answer; afterwards sign-in can be used. Raises <see cref="ServicesException"/> when they do not.</summary>
    public async Task InitializeAsync(CancellationToken ct = default)
    {
        await _http.SendAsync<object>(HttpMethod.Get, "health", null, null,
            (m, s, r, ra, e) => new ServicesException(m, s, r, ra, e), ct).ConfigureAwait(false);
        IsInitialized = true;
    }

    public void Dispose() => _http.Dispose();
}
