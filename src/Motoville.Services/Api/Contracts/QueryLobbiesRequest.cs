/*
 * Carries the options of a lobby query; none is required, so an empty object is valid and the
 * endpoint uses a fresh instance when the body is absent.
 */
namespace Motoville.Services.Api.Contracts;

public sealed class QueryLobbiesRequest
{
    public List<QueryFilterDto>? Filters { get; init; }
    public List<QueryOrderDto>? Order { get; init; }
    /// <summary>Page size 1–100; default 10.</summary>
    public int? Count { get; init; }
    public int? Skip { get; init; }
    public bool SampleResults { get; init; }
    public string? ContinuationToken { get; init; }
}
