/*
 * Maps anonymous sign-in. The rate limit on the client address comes first, so a refused caller
 * costs no body read or sign-in.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Motoville.Services.Api.Contracts;
using Motoville.Services.Auth;
using Motoville.Services.Hosting;

namespace Motoville.Services.Api;

public static class AuthEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/auth/anonymous", async (HttpContext context, SignInService signIn, RateLimits limits, ServicesOptions options,
            ServiceCounters counters) =>
        {
            var caller = ClientAddress.Of(context);
            await limits.EnforceAsync(RateLimits.SignIn, caller, context.RequestAborted);
            // The request may be null; sign-in then gets a null session token.
            var request = await RequestBody.ReadOptionalAsync<SignInRequest>(context.Request, options.MaxRequestBytes);
            var result = await signIn.SignInAsync(request?.SessionToken, context.RequestAborted);
            // Reached only when sign-in did not throw, so failures are not counted.
            counters.SignedIn();
            // The token lifetime goes out in seconds: 15 minutes becomes 900.
            return Results.Json(new SignInResponse(result.PlayerId, result.SessionToken, result.AccessToken,
                options.AccessTokenMinutes * 60, result.Expires), ServiceJson.Options);
        });
    }
}
