/*
 * Carries the anonymous sign-in call's JSON; PlayerSignIn computes expiry from ExpiresIn, in
 * seconds, not from Expires.
 */
namespace Motoville.Services.Client.Auth;

internal sealed record SignInWireRequest(string? SessionToken);

internal sealed record SignInWireResponse(string PlayerId, string SessionToken, string AccessToken, int ExpiresIn, DateTimeOffset Expires);
