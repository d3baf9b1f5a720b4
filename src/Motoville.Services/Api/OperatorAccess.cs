using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Motoville.Services.Hosting;

namespace Motoville.Services.Api;

/// <summary>
/// Guards the operator endpoints (counters, detailed health) with a bearer token from configuration or the
/// environment. There is no built-in token: without one configured those endpoints stay closed.
/// </summary>
public sealed class OperatorAccess
{
    private readonly byte[]? _tokenHash;

    public OperatorAccess(ServicesOptions options)
    {
        var token = options.OperatorToken;
        if (string.IsNullOrWhiteSpace(token)) return;
        if (token.Trim().Length < 16) throw new InvalidOperationException("Motoville:OperatorToken must be at least 16 characters");
        _tokenHash = SHA256.HashData(Encoding.UTF8.GetBytes(token.Trim()));
    }

    public bool Configured => _tokenHash is not null;

    public void Require(HttpContext context)
    {
        if (_tokenHash is null) throw ApiException.Forbidden("operator endpoints are off: set Motoville:OperatorToken to use them");
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) throw ApiException.Unauthorized("operator token required");
        // Hashes of equal length, compared in constant time, so the comparison says nothing about the token's length either.
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(header[7..].Trim()));
        if (!CryptographicOperations.FixedTimeEquals(given, _tokenHash)) throw ApiException.Unauthorized("operator token invalid");
    }
}
