/*
 * Carries the JSON body for a new relay allocation; maxConnections must be present, region may be
 * left out.
 */
namespace Motoville.Services.Api.Contracts;

public sealed class CreateAllocationRequest
{
    public required int MaxConnections { get; init; }
    public string? Region { get; init; }
}
