/*
 * Wraps the rest of the pipeline and turns exceptions into answers, so code further in refuses a
 * request by throwing. InvokeAsync runs the next delegate and picks an answer by exception type,
 * with the catch-all last; WriteAsync then replaces whatever was prepared with a JSON ApiError. A
 * cancellation caused by the client going away is swallowed without an answer. Rate-limit refusals
 * and store outages are counted on the way.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;

namespace Motoville.Services.Api;

/// <summary>Turns refusals and framework request errors into JSON error answers; anything else is a logged 500.</summary>
public sealed class ErrorMiddleware
{
    private readonly RequestDelegate _next;
    private readonly ILogger<ErrorMiddleware> _log;
    private readonly ServiceCounters _counters;

    public ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> log, ServiceCounters counters)
    {
        _next = next;
        _log = log;
        _counters = counters;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await _next(context);
        }
        catch (ApiException e)
        {
            // Counted here rather than where it is thrown, so a 429 from any source further in is
            // included.
            if (e.Status == 429) _counters.WasRateLimited();
            await WriteAsync(context, new ApiError(e.Status, e.Code, e.Message, e.RetryAfter?.TotalSeconds), e.RetryAfter);
        }
        catch (BadHttpRequestException e)
        {
            // The framework's own message is not passed on. Only 413 gets a code of its own; other
            // statuses keep their number under bad_request.
            var code = e.StatusCode == 413 ? "too_large" : "bad_request";
            await WriteAsync(context, new ApiError(e.StatusCode, code, e.StatusCode == 413 ? "request body too large" : "malformed request"), null);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (StoreOutage.Is(e))
        {
            // Counted, not logged per request: the store's own connection log says once that it is down.
            _counters.WasStoreUnavailable();
            await WriteAsync(context, new ApiError(503, "store_unavailable", "the service cannot reach its store; try again shortly",
                StoreOutage.RetryAfter.TotalSeconds), StoreOutage.RetryAfter);
        }
        catch (Exception e)
        {
            _log.LogError(e, "Unhandled error on {Method} {Path}", context.Request.Method, context.Request.Path);
            await WriteAsync(context, new ApiError(500, "internal", "internal error"), null);
        }
    }

    private static async Task WriteAsync(HttpContext context, ApiError error, TimeSpan? retryAfter)
    {
        // Once the response has started, its status and headers are already sent and Clear would
        // throw, so the error can no longer be reported to the client.
        if (context.Response.HasStarted) return;
        context.Response.Clear();
        context.Response.StatusCode = error.Status;
        context.Response.ContentType = "application/json; charset=utf-8";
        if (retryAfter is { } r)
        {
            // The header takes whole seconds, so the wait is rounded up and is at least 1: 0.2 s
            // gives 1, 2.1 s gives 3. The JSON body keeps the fraction.
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(r.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        }
        if (error.Status == 401) context.Response.Headers.WWWAuthenticate = "Bearer";
        await JsonSerializer.SerializeAsync(context.Response.Body, error, ServiceJson.Options);
    }
}
