namespace Motoville.Services.Client;

/// <summary>A failure of the relay service (allocation, join code, join, or binding on the relay).</summary>
public sealed class RelayException : ServicesException
{
    public RelayException(string message, int status, string reason, TimeSpan? retryAfter = null, Exception? inner = null)
        : base(message, status, reason, retryAfter, inner)
    {
    }
}
