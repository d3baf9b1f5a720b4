/*
 * Sends service calls with the player's access token, which PlayerSignIn supplies and ServicesHttp
 * puts in the request header. The ErrorFactory given at construction goes along to both, so a
 * failed token refresh also surfaces as the called service's exception type.
 */
using Motoville.Services.Client.Auth;

namespace Motoville.Services.Client.Http;

/// <summary>Calls that need the player's access token; a 401 refreshes the token once and retries.</summary>
internal sealed class AuthorizedCalls
{
    private readonly ServicesHttp _http;
    private readonly PlayerSignIn _signIn;
    private readonly ErrorFactory _error;

    public AuthorizedCalls(ServicesHttp http, PlayerSignIn signIn, ErrorFactory error)
    {
        _http = http;
        _signIn = signIn;
        _error = error;
    }

    public ServicesException Error(string message, int status, string reason) => _error(message, status, reason, null, null);

    public async Task<T?> SendAsync<T>(HttpMethod method, string path, object? body, CancellationToken ct)
    {
        var token = await _signIn.AccessTokenAsync(_error, false, ct).ConfigureAwait(false);
        try
        {
            return await _http.SendAsync<T>(method, path, body, token, _error, ct).ConfigureAwait(false);
        }
        catch (ServicesException e) when (e.Status == 401)
        {
            // Forces a new sign-in even if the token has not expired, unless another caller
            // replaced it during the wait. The second send is outside the try, so another 401
            // reaches the caller instead of looping.
            token = await _signIn.AccessTokenAsync(_error, true, ct).ConfigureAwait(false);
            return await _http.SendAsync<T>(method, path, body, token, _error, ct).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A 204 or a JSON null body gives null in SendAsync; here it becomes a "bad_response" error.
    /// </summary>
    public async Task<T> RequireAsync<T>(HttpMethod method, string path, object? body, CancellationToken ct) where T : class =>
        await SendAsync<T>(method, path, body, ct).ConfigureAwait(false)
        ?? throw _error("the online services sent an empty answer", 200, "bad_response", null, null);
}
