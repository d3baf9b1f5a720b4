/*
 * Runs a background loop that sweeps lobbies and then relay allocations once per interval. A
 * failed sweep is logged and the loop goes on, so one bad round does not end the cleanup. Store
 * outages are remembered between rounds, which keeps the log to one warning when they begin and
 * one message when sweeping works again.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Motoville.Services.Lobbies;
using Motoville.Services.Relay;
using Motoville.Services.Storage;

namespace Motoville.Services.Hosting;

/// <summary>Periodically deletes lobbies left inactive too long and allocations never bound or no longer renewed.</summary>
public sealed class ExpirySweeper : BackgroundService
{
    private readonly LobbyService _lobbies;
    private readonly AllocationService _allocations;
    private readonly TimeSpan _interval;
    private readonly ILogger<ExpirySweeper> _log;
    /// <summary>
    /// Set by a store outage and cleared by the next complete sweep; other failures leave it
    /// unchanged.
    /// </summary>
    private bool _storeDown;

    public ExpirySweeper(LobbyService lobbies, AllocationService allocations, ServicesOptions options, ILogger<ExpirySweeper> log)
    {
        _lobbies = lobbies;
        _allocations = allocations;
        // PeriodicTimer rejects a zero or negative period, so a setting of 0 becomes 50 ms.
        _interval = TimeSpan.FromSeconds(Math.Max(0.05, options.SweepSeconds));
        _log = log;
    }

    /// <summary>
    /// If the lobby sweep throws, allocations wait for the next round.
    /// </summary>
    public async Task SweepOnceAsync(CancellationToken ct)
    {
        await _lobbies.SweepAsync(ct);
        await _allocations.SweepAsync(ct);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(_interval);
        // The first sweep comes one full interval after the start.
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await SweepOnceAsync(stoppingToken);
                if (_storeDown) _log.LogInformation("Expiry sweep running again");
                _storeDown = false;
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (StoreOutage.Is(e))
            {
                // Said once per outage; the store's connection log has the details.
                if (!_storeDown) _log.LogWarning("Expiry sweep skipped: the store is unreachable; retrying every {Seconds} s", _interval.TotalSeconds);
                _storeDown = true;
            }
            catch (Exception e)
            {
                _log.LogWarning(e, "Expiry sweep failed; retrying next interval");
            }
        }
    }
}
