namespace Motoville.Services.Tests.Storage;

/// <summary>A table of cases that needs redis-server; skipped, saying how to enable it, when the binary is not installed.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisServerFixture.FindBinary() is null)
        {
            Skip = "redis-server not found: install it (apt-get install redis-server) or set MOTOVILLE_REDIS_SERVER to its path to run the Redis store tests";
        }
    }
}
