using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Motoville.Services.Api;
using Motoville.Services.Storage;

namespace Motoville.Services.Auth;

/// <summary>
/// Anonymous sign-in. The client keeps the session token it is given and presents it next time to keep its player id.
/// Only a hash of each session token is stored.
/// </summary>
public sealed class SignInService
{
    private readonly IServiceStore _store;
    private readonly AccessTokens _tokens;
    private readonly TimeSpan _sessionLifetime;
    private readonly ILogger<SignInService> _log;

    public SignInService(IServiceStore store, AccessTokens tokens, TimeSpan sessionLifetime, ILogger<SignInService> log)
    {
        _store = store;
        _tokens = tokens;
        _sessionLifetime = sessionLifetime;
        _log = log;
    }

    public sealed record Result(string PlayerId, string SessionToken, string AccessToken, DateTimeOffset Expires);

    public async Task<Result> SignInAsync(string? sessionToken, CancellationToken ct)
    {
        string? playerId = null;
        if (sessionToken is not null)
        {
            if (sessionToken.Length is < 16 or > 256) throw ApiException.BadRequest("sessionToken has the wrong length");
            playerId = await _store.GetSessionPlayerAsync(Hash(sessionToken), ct);
        }
        var isNew = playerId is null;
        if (playerId is null)
        {
            // An unknown token (expired, or issued by a store that was reset) starts a fresh anonymous player.
            playerId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            sessionToken = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        }
        await _store.SetSessionAsync(Hash(sessionToken!), playerId, _sessionLifetime, ct);
        var (access, expires) = _tokens.Issue(playerId);
        if (isNew) _log.LogInformation("New anonymous player {PlayerId}", playerId);
        else _log.LogInformation("Player {PlayerId} signed in", playerId);
        return new Result(playerId, sessionToken!, access, expires);
    }

    private static string Hash(string sessionToken) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sessionToken)));
}
