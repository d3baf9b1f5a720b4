using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Motoville.Services.Storage;

/// <summary>
/// Opens the Redis connection so that the services start even while Redis is down and recover on their own:
/// requests fail fast (a 503) instead of queueing, reconnection is retried every quarter second, and the log says
/// once, without a stack trace, when the link goes and when it comes back.
/// </summary>
public static class RedisConnector
{
    public static ConnectionMultiplexer Connect(string configuration, ILogger log)
    {
        var options = ConfigurationOptions.Parse(configuration);
        var given = configuration.ToLowerInvariant();
        options.AbortOnConnectFail = false;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ReconnectRetryPolicy = new LinearRetry(250);
        options.HeartbeatInterval = TimeSpan.FromMilliseconds(250);
        if (!given.Contains("connecttimeout=")) options.ConnectTimeout = 1000;
        if (!given.Contains("asynctimeout=")) options.AsyncTimeout = 800;
        if (!given.Contains("synctimeout=")) options.SyncTimeout = 800;
        if (!given.Contains("connectretry=")) options.ConnectRetry = 1;
        var where = string.Join(", ", options.EndPoints.Select(e => e.ToString()));
        var redis = ConnectionMultiplexer.Connect(options);
        var up = redis.IsConnected;
        var gate = new object();
        if (!up)
        {
            log.LogWarning("Redis at {Where} is not reachable; starting anyway: requests are answered 503 until it is, and the connection is retried every 0.25 s", where);
        }
        redis.ConnectionFailed += (_, e) =>
        {
            lock (gate)
            {
                if (!up) return;
                up = false;
            }
            log.LogWarning("Lost the Redis connection to {Where} ({Failure}); answering 503 and reconnecting", where, e.FailureType);
        };
        redis.ConnectionRestored += (_, _) =>
        {
            lock (gate)
            {
                if (up) return;
                up = true;
            }
            log.LogInformation("Redis at {Where} is reachable again", where);
        };
        return redis;
    }
}
