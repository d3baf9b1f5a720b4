/*
 * Holds the services' JSON error body; ErrorOf has a fallback for each nullable part.
 */
namespace Motoville.Services.Client.Http;

internal sealed record WireError(int Status, string? Code, string? Message, double? RetryAfterSeconds);
