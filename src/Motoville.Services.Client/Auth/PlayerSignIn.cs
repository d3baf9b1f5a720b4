using Motoville.Services.Client.Http;

namespace Motoville.Services.Client.Auth;

/// <summary>
/// Anonymous sign-in. The session token is kept in the game's <see cref="ISessionTokenStore"/> so the same installation
/// keeps its player id; the short-lived access token is refreshed before it runs out.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "The gate's wait handle is never taken, so the semaphore holds nothing to release.")]
public sealed class PlayerSignIn
{
    private static readonly TimeSpan RefreshMargin = TimeSpan.FromMinutes(2);
    private readonly ServicesHttp _http;
    private readonly ISessionTokenStore _sessions;
    private readonly TimeProvider _clock;
    private readonly SemaphoreSlim _gate = new(1, 1);
    private volatile State? _state;

    private sealed record State(string PlayerId, string AccessToken, DateTimeOffset Expires);

    internal PlayerSignIn(ServicesHttp http, ISessionTokenStore sessions, TimeProvider clock)
    {
        _http = http;
        _sessions = sessions;
        _clock = clock;
    }

    /// <summary>True once a player identity exists (after the first successful sign-in).</summary>
    public bool IsSignedIn => _state is not null;

    /// <summary>The signed-in player's id; null before sign-in.</summary>
    public string? PlayerId => _state?.PlayerId;

    /// <summary>Signs in anonymously, reusing the stored session token when there is one.</summary>
    public async Task SignInAnonymousAsync(CancellationToken ct = default)
    {
        await _gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            await SignInLockedAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>Forgets the identity of this run (the stored session token stays).</summary>
    public void SignOut() => _state = null;

    private async Task SignInLockedAsync(CancellationToken ct)
    {
        var response = await _http.SendAsync<SignInWireResponse>(HttpMethod.Post, "v1/auth/anonymous",
            new SignInWireRequest(_sessions.Load()), null, Errors.SignIn, ct).ConfigureAwait(false);
        if (response is null) throw Errors.SignIn("the sign-in answer was empty", 200, "bad_response", null, null);
        _sessions.Save(response.SessionToken);
        _state = new State(response.PlayerId, response.AccessToken, _clock.GetUtcNow() + TimeSpan.FromSeconds(response.ExpiresIn));
    }

    /// <summary>A valid access token, refreshed when it is about to expire.</summary>
    internal async Task<string> AccessTokenAsync(ErrorFactory error, bool forceRefresh, CancellationToken ct)
    {
        var state = _state ?? throw error("not signed in", 401, "not_signed_in", null, null);
        if (!forceRefresh && state.Expires - _clock.GetUtcNow() > RefreshMargin) return state.AccessToken;
        await _gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            if (!ReferenceEquals(_state, state) && _state is { } fresh) return fresh.AccessToken;
            await SignInLockedAsync(ct).ConfigureAwait(false);
            return _state!.AccessToken;
        }
        catch (SignInException e)
        {
            throw error(e.Message, e.Status, e.Reason, e.RetryAfter, e);
        }
        finally
        {
            _gate.Release();
        }
    }
}
