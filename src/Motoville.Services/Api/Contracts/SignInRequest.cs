namespace Motoville.Services.Api.Contracts;

public sealed class SignInRequest
{
    /// <summary>The session token from an earlier sign-in; absent for a first sign-in.</summary>
    public string? SessionToken { get; init; }
}
