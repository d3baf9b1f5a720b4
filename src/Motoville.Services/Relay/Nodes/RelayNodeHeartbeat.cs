/*
 * Makes the first registration during start-up and then one per timer tick, all through the same
 * beat method. A failed beat is logged and swallowed, so the loop carries on and the next tick
 * tries again. One flag remembers whether the last attempt failed, which limits the log to one
 * warning per outage and one line on recovery. Stopping ends the loop before it removes the node.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Motoville.Services.Hosting;
using Motoville.Services.Storage;

namespace Motoville.Services.Relay.Nodes;

/// <summary>
/// Keeps this instance's relay registered: address and load every <see cref="RelayOptions.HeartbeatSeconds"/>,
/// live for <see cref="RelayOptions.NodeTimeoutSeconds"/>. The first registration is made before the services
/// take requests (bounded, so a store that is down does not hold the start); a clean stop takes the node out.
/// </summary>
public sealed class RelayNodeHeartbeat : BackgroundService
{
    private static readonly TimeSpan FirstRegistrationWait = TimeSpan.FromSeconds(2);

    private readonly IRelayNodeRegistry _registry;
    private readonly RelayServer _relay;
    private readonly RelayEndpoint _endpoint;
    private readonly TimeSpan _interval;
    private readonly TimeSpan _timeToLive;
    private readonly ILogger<RelayNodeHeartbeat> _log;
    private bool _failing;

    public RelayNodeHeartbeat(IRelayNodeRegistry registry, RelayServer relay, RelayEndpoint endpoint, RelayOptions options,
        ILogger<RelayNodeHeartbeat> log)
    {
        _registry = registry;
        _relay = relay;
        _endpoint = endpoint;
        _interval = TimeSpan.FromSeconds(options.HeartbeatSeconds);
        _timeToLive = TimeSpan.FromSeconds(options.NodeTimeoutSeconds);
        _log = log;
    }

    /// <summary>Peers bound and binding: what a new allocation would share the node with.</summary>
    private long Load => _relay.HostCount + _relay.ClientCount + _relay.CandidateCount + _relay.PendingBindCount;

    public override async Task StartAsync(CancellationToken cancellationToken)
    {
        // Host is empty and port is 0 until the relay socket listens, so registering earlier would
        // publish an unusable address.
        await _endpoint.Ready.WaitAsync(cancellationToken);
        using var first = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        first.CancelAfter(FirstRegistrationWait);
        try
        {
            // The token alone is not enough, since a registry may not watch it; WaitAsync gives up
            // the wait after two seconds regardless.
            await BeatAsync(first.Token).WaitAsync(first.Token);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            Failed("the store did not answer in time");
        }
        // The beat method logs success only after a failure, so a first success is logged here.
        if (!_failing) _log.LogInformation("Relay node {NodeId} at {Host}:{Port} registered", _endpoint.NodeId, _endpoint.Host, _endpoint.Port);
        await base.StartAsync(cancellationToken);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        // The first tick comes one interval later, as the start has already made a beat.
        using var timer = new PeriodicTimer(_interval);
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            await BeatAsync(stoppingToken);
        }
    }

    private async Task BeatAsync(CancellationToken ct)
    {
        try
        {
            await _registry.RegisterAsync(new RelayNode(_endpoint.NodeId, _endpoint.Host, _endpoint.Port, Load), _timeToLive, ct);
            if (_failing) _log.LogInformation("Relay node {NodeId} at {Host}:{Port} registered", _endpoint.NodeId, _endpoint.Host, _endpoint.Port);
            _failing = false;
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            // Cancellation by the given token is not a store failure; the caller decides whether
            // it means a timeout or a stop.
            throw;
        }
        catch (Exception e)
        {
            // Letting this escape would end the background loop, and the node would expire from
            // the registry with nothing to renew it.
            Failed(StoreOutage.Is(e) ? "the store is unreachable" : e.Message);
        }
    }

    // Said once per failing stretch: the heartbeat retries every interval.
    private void Failed(string why)
    {
        if (!_failing) _log.LogWarning("Relay node {NodeId} not registered: {Reason}; retrying", _endpoint.NodeId, why);
        _failing = true;
    }

    public override async Task StopAsync(CancellationToken cancellationToken)
    {
        // The loop must stop first, or a late beat could register the node again after its
        // removal.
        await base.StopAsync(cancellationToken);
        try
        {
            using var quick = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            quick.CancelAfter(TimeSpan.FromSeconds(1));
            await _registry.RemoveAsync(_endpoint.NodeId, quick.Token).WaitAsync(quick.Token);
        }
        catch (Exception e) when (e is OperationCanceledException || StoreOutage.Is(e))
        {
            // The registration expires on its own.
        }
    }
}
