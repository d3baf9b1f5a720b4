/*
 * Supplies one exception factory per service, so the shared HTTP and token code can throw the
 * right type without knowing the service.
 */
namespace Motoville.Services.Client.Http;

internal static class Errors
{
    public static readonly ErrorFactory SignIn = (m, s, r, ra, e) => new SignInException(m, s, r, ra, e);
    public static readonly ErrorFactory Relay = (m, s, r, ra, e) => new RelayException(m, s, r, ra, e);
    public static readonly ErrorFactory Lobby = (m, s, r, ra, e) => new LobbyException(m, s, r, ra, e);
}
