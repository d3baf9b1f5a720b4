/*
 * Adds no state to ServicesException, so callers can catch sign-in failures by type.
 */
namespace Motoville.Services.Client;

public sealed class SignInException : ServicesException
{
    public SignInException(string message, int status, string reason, TimeSpan? retryAfter = null, Exception? inner = null)
        : base(message, status, reason, retryAfter, inner)
    {
    }
}
