using StackExchange.Redis;

namespace Motoville.Services.Storage;

/// <summary>Tells an unreachable or timed-out store apart from a fault of ours: the caller gets a 503 and a time to retry.</summary>
public static class StoreOutage
{
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(1);

    public static bool Is(Exception? e)
    {
        for (var depth = 0; e is not null && depth < 8; depth++, e = e.InnerException)
        {
            if (e is RedisConnectionException or RedisTimeoutException) return true;
            if (e is RedisServerException server && IsLoading(server.Message)) return true;
            if (e is AggregateException { InnerExceptions.Count: > 0 } many && many.InnerExceptions.Any(Is)) return true;
        }
        return false;
    }

    // A restarted Redis answers "LOADING" while it reads its data back.
    private static bool IsLoading(string message) => message.StartsWith("LOADING", StringComparison.Ordinal);
}
