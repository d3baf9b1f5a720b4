/*
 * Sends one JSON request per call and maps its outcome: a success body becomes T, while connection
 * failures, timeouts, malformed JSON and error statuses become the exception made by the caller's
 * ErrorFactory. Status 0 marks a failure without a complete HTTP answer. For an error status,
 * SendAsync throws what ErrorOf builds from the body and headers.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Motoville.Services.Client.Http;

/// <summary>JSON over HTTP to the services, with the service's error answers turned into typed exceptions.</summary>
internal sealed class ServicesHttp : IDisposable
{
    private readonly HttpClient _http;

    public ServicesHttp(OnlineServicesOptions options)
    {
        // A handler from the options remains its owner's to dispose; Dispose here leaves it open.
        _http = options.Handler is null ? new HttpClient() : new HttpClient(options.Handler, disposeHandler: false);
        _http.BaseAddress = options.BaseUrl;
        _http.Timeout = options.Timeout;
    }

    public async Task<T?> SendAsync<T>(HttpMethod method, string path, object? body, string? accessToken, ErrorFactory error,
        CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        // A null body sends no content at all, rather than a JSON null.
        if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: ClientJson.Options);
        if (accessToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        HttpResponseMessage response;
        try
        {
            response = await _http.SendAsync(request, ct).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw error("could not reach the online services: " + e.Message, 0, "unreachable", null, e);
        }
        catch (TaskCanceledException e) when (!ct.IsCancellationRequested)
        {
            // Only HttpClient's own time limit lands here; when the caller cancels ct, the
            // TaskCanceledException passes through unmapped.
            throw error("the online services did not answer in time", 0, "timeout", null, e);
        }
        using (response)
        {
            if (response.IsSuccessStatusCode)
            {
                // Callers that need only success, such as heartbeat and delete, use object as T,
                // and the body is then not parsed.
                if (response.StatusCode == HttpStatusCode.NoContent || typeof(T) == typeof(object)) return default;
                try
                {
                    return await response.Content.ReadFromJsonAsync<T>(ClientJson.Options, ct).ConfigureAwait(false);
                }
                catch (JsonException e)
                {
                    throw error("the online services sent an unreadable answer", (int)response.StatusCode, "bad_response", null, e);
                }
            }
            throw await ErrorOf(response, error, ct).ConfigureAwait(false);
        }
    }

    private static async Task<ServicesException> ErrorOf(HttpResponseMessage response, ErrorFactory error, CancellationToken ct)
    {
        var status = (int)response.StatusCode;
        WireError? wire = null;
        try
        {
            // A body that is not the expected JSON, such as a proxy's HTML page, leaves wire null,
            // and the HTTP status still yields a usable error.
            wire = await response.Content.ReadFromJsonAsync<WireError>(ClientJson.Options, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
        }
        // The body's value wins over the Retry-After header, whose Delta is null when it holds a
        // date.
        TimeSpan? retry = wire?.RetryAfterSeconds is { } s ? TimeSpan.FromSeconds(s) : response.Headers.RetryAfter?.Delta;
        var message = wire?.Message is { Length: > 0 } m ? m : $"the online services answered {status} {response.ReasonPhrase}";
        // Without a code in the body, status 503 gives the reason "http_503".
        return error(message, status, wire?.Code ?? "http_" + status, retry, null);
    }

    public void Dispose() => _http.Dispose();
}
