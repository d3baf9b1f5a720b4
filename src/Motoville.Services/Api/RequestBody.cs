/*
 * Reads a request body into memory under a byte limit and deserializes it with
 * ServiceJson.Options. ReadAsync insists on a body and builds on ReadOptionalAsync, which checks
 * the declared length, reads the bytes, checks the content type and parses, in that order.
 * ReadBytesAsync enforces the limit on what really arrives. Describe rewords the serializer's
 * messages for the caller.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Motoville.Services.Api;

/// <summary>Reads a JSON body with a size cap and turns every kind of bad input into a clear 4xx.</summary>
public static class RequestBody
{
    public static async Task<T> ReadAsync<T>(HttpRequest request, int maxBytes) where T : class =>
        await ReadOptionalAsync<T>(request, maxBytes) ?? throw ApiException.BadRequest("a JSON body is required");

    /// <summary>Null when the request has no body at all.</summary>
    public static async Task<T?> ReadOptionalAsync<T>(HttpRequest request, int maxBytes) where T : class
    {
        // Refuses by the declared length before reading anything. The header can be absent, as
        // with chunked bodies, so ReadBytesAsync counts the bytes as well.
        if (request.ContentLength is > 0 && request.ContentLength > maxBytes) throw TooLarge(maxBytes);
        var bytes = await ReadBytesAsync(request, maxBytes);
        // Comes before the content-type check, so a call without a body needs no Content-Type
        // header.
        if (bytes.Length == 0) return null;
        var type = request.ContentType;
        // A prefix match lets parameters through, as in "application/json; charset=utf-8".
        if (type is null || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
        {
            throw new ApiException(415, "unsupported_media_type", "the body must be application/json");
        }
        try
        {
            // The JSON literal null deserializes to null without an exception; refusing it keeps a
            // null result reserved for an absent body.
            return JsonSerializer.Deserialize<T>(bytes, ServiceJson.Options) ?? throw ApiException.BadRequest("the body must be a JSON object");
        }
        catch (JsonException e)
        {
            throw ApiException.BadRequest("malformed JSON: " + Describe(e));
        }
    }

    private static string Describe(JsonException e)
    {
        var message = e.Message;
        // These patterns rest on the English wording of System.Text.Json messages. If that wording
        // changes they stop matching, and the caller gets the trimmed general message below
        // instead of, say, unknown field "foo".
        var unknown = Regex.Match(message, "The JSON property '([^']*)' could not be mapped");
        if (unknown.Success) return $"unknown field \"{unknown.Groups[1].Value}\"";
        var missing = Regex.Match(message, "missing required properties including: (.*)\\.");
        if (missing.Success) return "missing required field(s) " + missing.Groups[1].Value;
        // The serializer's other messages name internal types and positions; keep only what helps the caller.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        message = Regex.Replace(message, "'Motoville\\.[^']*'", "the field's type");
        return e.Path is { Length: > 0 } path ? $"{message.TrimEnd('.')} (at {path})" : message;
    }

    private static async Task<byte[]> ReadBytesAsync(HttpRequest request, int maxBytes)
    {
        // One byte over the limit is enough to notice a body that is too long, and the 64 KiB cap
        // keeps a high limit from reserving much memory up front. Rent may return a larger array
        // than asked for, so the limit is checked against total and not the buffer size.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, 64 * 1024));
        try
        {
            var total = 0;
            while (true)
            {
                // A full buffer must grow before the next read: reading into an empty slice
                // returns 0, which would look like the end of the body and cut it short.
                if (total == buffer.Length)
                {
                    if (total > maxBytes) throw TooLarge(maxBytes);
                    var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    Buffer.BlockCopy(buffer, 0, bigger, 0, total);
                    // The old array goes back before buffer is replaced, so the finally block has
                    // just the current one to return.
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(total), request.HttpContext.RequestAborted);
                if (read == 0) break;
                total += read;
                // Checked after every read, so an oversized body is dropped early. A body of
                // exactly maxBytes still passes.
                if (total > maxBytes) throw TooLarge(maxBytes);
            }
            // Copies the bytes out, because the rented array returns to the pool on leaving and
            // may then be overwritten by another renter.
            return buffer.AsSpan(0, total).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ApiException TooLarge(int maxBytes) => new(413, "too_large", $"request body too large (limit {maxBytes} bytes)");
}
