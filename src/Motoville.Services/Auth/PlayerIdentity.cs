using Microsoft.AspNetCore.Http;
using Motoville.Services.Api;

namespace Motoville.Services.Auth;

/// <summary>Reads the caller's player id from the bearer token; a missing, forged or expired token is a 401.</summary>
public static class PlayerIdentity
{
    public static string Require(HttpContext context, AccessTokens tokens)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (header.Length == 0) throw ApiException.Unauthorized("sign in first: missing access token");
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) throw ApiException.Unauthorized("the Authorization header must be a Bearer token");
        return tokens.Validate(header[7..].Trim()) ?? throw ApiException.Unauthorized("access token invalid or expired; sign in again");
    }
}
