using Motoville.Engine.Core;
using Motoville.Game.menus.settings;
using Motoville.Services.Client;

namespace Motoville.Game.online;

/// <summary>
/// The online services this game instance talks to, shared by the menu and the ride scene. The address comes from
/// <see cref="BaseUrl"/>, else from the stored "ServicesUrl"; with neither, <see cref="LocalServices"/> runs them on
/// loopback (shared with the other game windows of this machine through the data folder). The identity lives for
/// this run only, so two windows on one machine are two players.
/// </summary>
public sealed class RoomServices : EngineSystem
{
    private Task<OnlineServices>? connecting;
    private OnlineServices? services;
    private ILocalServicesLease? lease;
    private readonly List<Task> leaving = new();
    private string? heldLobby;
    private bool heldAsHost;

    /// <summary>How long quitting waits for the room to be left, so nobody finds a dead room listed.</summary>
    public static readonly TimeSpan LeaveOnQuitTimeout = TimeSpan.FromSeconds(2);

    /// <summary>Runs the services on this machine when no address is configured (set by the executable); null: none can run.</summary>
    public ILocalServices? LocalServices { get; set; }

    /// <summary>The text of the failure when no address is configured and this build cannot run the services.</summary>
    public const string NoLocalServicesText = "no online services address is set and this game cannot run them itself";

    /// <summary>Overrides the stored address (hosts, tests).</summary>
    public Uri? BaseUrl { get; set; }

    private Uri? address;

    /// <summary>The services' base address, connecting (or starting them here) first when needed.</summary>
    public async Task<Uri> AddressAsync()
    {
        await GetAsync();
        return address!;
    }

    private readonly TaskCompletionSource<Uri> started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>
    /// The address of services this instance uses or is configured for. It never starts them itself: with none
    /// running yet (a ride opened straight from the command line) it waits until something else connects.
    /// </summary>
    public async Task<Uri> RunningAddressAsync()
    {
        if (address is not null && services is not null) return address;
        // Components start in no fixed order: give the menu's start-up connection its frame to begin.
        if (connecting is null) await Task.Yield();
        if (connecting is { IsFaulted: false, IsCanceled: false } || BaseUrl is not null || Configured() is not null) return await AddressAsync();
        return await started.Task;
    }

    /// <summary>The client once connected; null before.</summary>
    public OnlineServices? Current => services;

    public bool IsSignedIn => services?.SignIn.IsSignedIn == true;

    public string? PlayerId => services?.SignIn.PlayerId;

    /// <summary>The menu's start-up sign-in while it runs, so the room list can wait for it.</summary>
    public Task? StartUp { get; set; }

    /// <summary>True when this instance runs the services itself.</summary>
    public bool RunsLocalServices => lease?.StartedHere == true;

    public static RoomServices For(EngineContext ctx) => ctx.GetOrAddSystem(() => new RoomServices());

    /// <summary>The room this instance is in; left (deleted when hosting) if the game quits while in it.</summary>
    public void Hold(string lobbyId, bool asHost)
    {
        heldLobby = lobbyId;
        heldAsHost = asHost;
    }

    /// <summary>The room was left another way; <paramref name="call"/> is the leaving call, waited for on quit.</summary>
    public void Release(string? lobbyId, Task? call = null)
    {
        if (lobbyId is not null && heldLobby == lobbyId) heldLobby = null;
        if (call is null || call.IsCompleted) return;
        lock (leaving)
        {
            leaving.RemoveAll(t => t.IsCompleted);
            leaving.Add(call);
        }
    }

    /// <summary>The services client; a failed connection is tried again on the next call.</summary>
    public Task<OnlineServices> GetAsync()
    {
        if (services is not null) return Task.FromResult(services);
        if (connecting is null || connecting.IsFaulted || connecting.IsCanceled) connecting = ConnectAsync();
        return connecting;
    }

    private async Task<OnlineServices> ConnectAsync()
    {
        var url = BaseUrl ?? Configured();
        if (url is null)
        {
            var local = LocalServices ?? throw new ServicesException(NoLocalServicesText, 0, "unreachable");
            var directory = Context.Settings.Directory;
            try
            {
                // Off the main thread: starting the services must not wait on the frame loop.
                var log = Context.Log;
                lease ??= await Task.Run(() => local.AcquireAsync(directory, log));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException
                                          or System.Net.Sockets.SocketException)
            {
                throw new ServicesException("could not start the online services on this machine: " + e.Message, 0, "unreachable", null, e);
            }
            url = lease.BaseUrl;
            Context.Log.Info($"Online services on {url} ({(lease.StartedHere ? "running in this window" : "shared with the other windows")}).");
        }
        address = url;
        started.TrySetResult(url);
        services ??= new OnlineServices(new OnlineServicesOptions { BaseUrl = url });
        return services;
    }

    private void LeaveBeforeQuit()
    {
        var pending = new List<Task>();
        lock (leaving) pending.AddRange(leaving.Where(t => !t.IsCompleted));
        var client = services;
        if (heldLobby is { } id && client is not null)
        {
            heldLobby = null;
            Context.Log.Info(heldAsHost ? "Quitting: closing the room." : "Quitting: leaving the room.");
            // Off the main thread: the client's continuations must not need the frame loop that is ending.
            pending.Add(Task.Run(() => heldAsHost
                ? client.Lobbies.DeleteAsync(id)
                : client.SignIn.PlayerId is { } me ? client.Lobbies.RemoveMemberAsync(id, me) : Task.CompletedTask));
        }
        if (pending.Count == 0) return;
        try
        {
            if (!Task.WaitAll(pending.ToArray(), Context.App.ExitWait(LeaveOnQuitTimeout)))
                Context.Log.Warning("Quitting before the room was left; it expires on its own.");
        }
        catch (AggregateException e)
        {
            Context.Log.Warning("Leaving the room on quit failed: " + e.InnerException?.Message);
        }
    }

    private Uri? Configured()
    {
        var text = Context.Settings.GetString(SettingsKeys.ServicesUrl, SettingsKeys.ServicesUrlDefault);
        if (!ServicesAddress.TryParse(text, out var url, out var error))
            throw new ServicesException($"the stored \"{SettingsKeys.ServicesUrl}\" is refused: {error}", 0, "bad_address");
        return url;
    }

    /// <summary>
    /// Forgets the current connection so the next call uses the address stored now (the player changed it). Rooms
    /// already joined keep their own connections until they end.
    /// </summary>
    public void Reconnect()
    {
        // Not disposed: a call still on its way (a room being left) finishes on the old client.
        services = null;
        connecting = null;
    }

    public override void Dispose()
    {
        started.TrySetCanceled();
        LeaveBeforeQuit();
        services?.Dispose();
        services = null;
        var owned = lease;
        lease = null;
        if (owned is null) return;
        // At exit the process's shutdown budget bounds this; the services die with the process anyway.
        var wait = Context.App.ExitWait(TimeSpan.FromSeconds(6));
        try
        {
            if (!Task.Run(async () => await owned.DisposeAsync()).Wait(wait))
                Context.Log.Warning($"The local online services were still stopping after {wait.TotalSeconds:0.0} s; leaving them to the process exit.");
        }
        catch (AggregateException e)
        {
            Context.Log.Warning("The local online services did not stop cleanly: " + e.InnerException?.Message);
        }
    }
}
