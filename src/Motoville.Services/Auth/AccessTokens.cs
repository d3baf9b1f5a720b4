/*
 * Issues and checks bearer tokens that carry their own expiry and player id, so no lookup is
 * needed. Issue packs both into a payload, encodes it and signs the text with HMAC-SHA256.
 * Validate runs the same steps backwards and reads the payload only once the signature matches.
 * Both share the token key from KeyMaterial, so a different key makes earlier tokens invalid.
 */
using System.Buffers.Binary;
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Motoville.Services.Hosting;

namespace Motoville.Services.Auth;

/// <summary>
/// Short-lived signed access tokens: "mv1." + base64url(expiry, player id) + "." + base64url(HMAC-SHA256).
/// Stateless, so any instance sharing the signing key can check them.
/// </summary>
public sealed class AccessTokens
{
    private const string Prefix = "mv1.";
    private readonly byte[] _key;
    private readonly TimeProvider _clock;

    public TimeSpan Lifetime { get; }

    public AccessTokens(KeyMaterial keys, TimeProvider clock, TimeSpan lifetime)
    {
        _key = keys.TokenKey;
        _clock = clock;
        Lifetime = lifetime;
    }

    public (string Token, DateTimeOffset Expires) Issue(string playerId)
    {
        var expires = _clock.GetUtcNow() + Lifetime;
        var id = Encoding.UTF8.GetBytes(playerId);
        // Layout is 8 bytes of little-endian Unix seconds, then the UTF-8 id; a 32-character id
        // gives 40 bytes. Validate reads the same offsets.
        var payload = new byte[8 + id.Length];
        BinaryPrimitives.WriteInt64LittleEndian(payload, expires.ToUnixTimeSeconds());
        id.CopyTo(payload, 8);
        var body = Prefix + Base64Url.EncodeToString(payload);
        // The MAC covers the encoded text including the prefix, so Validate can check it before
        // decoding.
        var mac = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body));
        // Drops the fraction of a second, so the reported expiry equals the signed one.
        return (body + "." + Base64Url.EncodeToString(mac), DateTimeOffset.FromUnixTimeSeconds(expires.ToUnixTimeSeconds()));
    }

    /// <summary>The player id of a valid, unexpired token; null for anything else.</summary>
    public string? Validate(string? token)
    {
        if (token is null || token.Length > 512 || !token.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        var dot = token.LastIndexOf('.');
        // The prefix's own dot is at index 3, and a dot at index 4 would mean an empty payload.
        if (dot <= Prefix.Length) return null;
        var body = token[..dot];
        Span<byte> mac = stackalloc byte[32];
        if (!Base64Url.IsValid(token.AsSpan(dot + 1)) || Base64Url.GetMaxDecodedLength(token.Length - dot - 1) < 32) return null;
        // A longer signature does not fit the 32-byte span and fails here.
        if (Base64Url.DecodeFromChars(token.AsSpan(dot + 1), mac, out _, out var written) != System.Buffers.OperationStatus.Done || written != 32) return null;
        var expected = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body));
        if (!CryptographicOperations.FixedTimeEquals(expected, mac)) return null;
        byte[] payload;
        try
        {
            payload = Base64Url.DecodeFromChars(body.AsSpan(Prefix.Length));
        }
        catch (FormatException)
        {
            return null;
        }
        if (payload.Length <= 8) return null;
        var expires = BinaryPrimitives.ReadInt64LittleEndian(payload);
        // A token is already expired in the second it names.
        if (_clock.GetUtcNow().ToUnixTimeSeconds() >= expires) return null;
        return Encoding.UTF8.GetString(payload, 8, payload.Length - 8);
    }
}
