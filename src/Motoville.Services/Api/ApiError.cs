namespace Motoville.Services.Api;

/// <summary>Body of every error answer.</summary>
public sealed record ApiError(int Status, string Code, string Message, double? RetryAfterSeconds = null);
