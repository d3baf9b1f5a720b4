using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Motoville.Services.Hosting;

namespace Motoville.Services.Lobbies;

/// <summary>
/// Opaque, signed page positions. A token names the query it came from, so it cannot be replayed against
/// other filters or orders, and cannot be altered to read past the service's rules.
/// </summary>
public sealed class ContinuationTokens
{
    private readonly byte[] _key;

    public ContinuationTokens(KeyMaterial keys) => _key = keys.CursorKey;

    private sealed record Payload(string Q, long[] N, string?[] T, string I);

    public static string Fingerprint(LobbyQuery query)
    {
        var text = new StringBuilder();
        foreach (var f in query.Filters) text.Append((int)f.Field).Append(':').Append((int)f.Op).Append(':').Append(f.Number).Append(':').Append(f.Text).Append('|');
        text.Append('#');
        foreach (var o in query.Order) text.Append((int)o.Field).Append(o.Ascending ? '+' : '-');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())).AsSpan(0, 12));
    }

    public string Encode(LobbyCursor cursor, string fingerprint)
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(new Payload(fingerprint, cursor.Numbers, cursor.Texts, cursor.Id));
        var body = Base64Url.EncodeToString(json);
        var mac = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body)).AsSpan(0, 16);
        return body + "." + Base64Url.EncodeToString(mac);
    }

    /// <summary>The cursor of a token issued for a query with <paramref name="fingerprint"/>; null when it is not one.</summary>
    public LobbyCursor? Decode(string token, string fingerprint, int orderCount)
    {
        if (token.Length > 2048) return null;
        var dot = token.IndexOf('.');
        if (dot <= 0) return null;
        var body = token[..dot];
        try
        {
            var mac = Base64Url.DecodeFromChars(token.AsSpan(dot + 1));
            var expected = HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body)).AsSpan(0, 16);
            if (!CryptographicOperations.FixedTimeEquals(expected, mac)) return null;
            var payload = JsonSerializer.Deserialize<Payload>(Base64Url.DecodeFromChars(body.AsSpan()));
            if (payload is null || payload.Q != fingerprint || payload.N.Length != orderCount || payload.T.Length != orderCount) return null;
            return new LobbyCursor(payload.N, payload.T, payload.I);
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }
}
