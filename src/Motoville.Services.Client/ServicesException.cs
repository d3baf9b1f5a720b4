namespace Motoville.Services.Client;

/// <summary>
/// A failed call to the online services. <see cref="Exception.Message"/> is the service's own message;
/// <see cref="Status"/> is the HTTP status (0 when the services could not be reached).
/// </summary>
public class ServicesException : Exception
{
    public ServicesException(string message, int status, string reason, TimeSpan? retryAfter = null, Exception? inner = null)
        : base(message, inner)
    {
        Status = status;
        Reason = reason;
        RetryAfter = retryAfter;
    }

    public int Status { get; }

    /// <summary>Stable code of the failure ("lobby_full", "rate_limited", "not_found", "unreachable", …).</summary>
    public string Reason { get; }

    /// <summary>For a rate-limited call: how long to wait before trying again.</summary>
    public TimeSpan? RetryAfter { get; }
}
