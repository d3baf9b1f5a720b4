/*
 * Answers a sign-in with the player id, both tokens, and the expiry as a number and as a point in
 * time.
 */
namespace Motoville.Services.Api.Contracts;

public sealed record SignInResponse(string PlayerId, string SessionToken, string AccessToken, int ExpiresIn, DateTimeOffset Expires);
