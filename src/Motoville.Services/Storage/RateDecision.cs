namespace Motoville.Services.Storage;

/// <summary>Result of one rate-limit hit: allowed, or refused with the time until the next hit would pass.</summary>
public readonly record struct RateDecision(bool Allowed, TimeSpan RetryAfter)
{
    public static RateDecision Allow => new(true, TimeSpan.Zero);
}
