/*
 * Carries a refusal's HTTP status, code and optional wait up from the code that throws it. The
 * static factories fix the status for common refusals and set no RetryAfter, so a rate-limit
 * refusal uses the constructor directly.
 */
namespace Motoville.Services.Api;

/// <summary>A refusal answered to the caller as JSON: status, a stable code and a message for people.</summary>
public sealed class ApiException : Exception
{
    public int Status { get; }
    public string Code { get; }
    public TimeSpan? RetryAfter { get; }

    public ApiException(int status, string code, string message, TimeSpan? retryAfter = null) : base(message)
    {
        Status = status;
        Code = code;
        RetryAfter = retryAfter;
    }

    public static ApiException BadRequest(string message) => new(400, "bad_request", message);
    /// <summary>
    /// Takes a bare noun: "lobby" becomes "lobby not found".
    /// </summary>
    public static ApiException NotFound(string what) => new(404, "not_found", what + " not found");
    public static ApiException Forbidden(string message) => new(403, "forbidden", message);
    public static ApiException Conflict(string code, string message) => new(409, code, message);
    public static ApiException Unauthorized(string message) => new(401, "unauthorized", message);
}
