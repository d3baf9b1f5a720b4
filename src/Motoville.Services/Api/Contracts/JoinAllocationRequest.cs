/*
 * Carries the JSON body of a relay join, refused when joinCode is missing.
 */
namespace Motoville.Services.Api.Contracts;

public sealed class JoinAllocationRequest
{
    public required string JoinCode { get; init; }
}
