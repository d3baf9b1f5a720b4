namespace Motoville.Services.Client;

/// <summary>A failure of the lobby service (full or vanished lobby, not allowed, rate limited, …).</summary>
public sealed class LobbyException : ServicesException
{
    public LobbyException(string message, int status, string reason, TimeSpan? retryAfter = null, Exception? inner = null)
        : base(message, status, reason, retryAfter, inner)
    {
    }
}
