using System.Collections;
using Motoville.Engine.Core;
using Motoville.Engine.Routines;
using Motoville.Game.content.scenes;
using Motoville.Game.menus.settings;
using Motoville.Game.menus.texts;
using Motoville.Net;
using Motoville.Net.Transport;
using Motoville.Services.Client;
using Motoville.Services.Client.Lobbies;
using Motoville.Services.Client.Relay;

namespace Motoville.Game.online;

/// <summary>
/// Brings the ride's networked game up as host of a new online room, as client of a chosen room, or as a local
/// host for a solo ride ("Mode" 0/1/2), and takes it down again. Every way out of an online ride ends in "Menu",
/// with the reason stored under "error".
/// </summary>
public sealed partial class RoomConnection : NetworkBehaviour
{
    public const string LoadingScreenTag = "LoadingScreen";
    public const string MultiplayerObjTag = "MultiplayerObj";
    public const string MenuScene = "Menu";
    public const string RelayConnectionType = "dtls";
    public const string StartKey = "START_KEY";
    public const string VersionKey = "VERSION";

    /// <summary>Public lobby data of a room run by a dedicated server: "1". Its seat rides no bike, so lists leave it out.</summary>
    public const string DedicatedKey = "DEDICATED";
    public const string LocalAddress = "127.0.0.1";
    public const ushort DefaultLocalPort = 27015;
    public const float HeartbeatSeconds = 13f;
    public const float BackgroundSeconds = 10f;

    public const string CreateFailedText =
        "Não foi possivel estabelecer uma conexão com o servidor, por favor cheque sua conexão a internet. \nError message: ";
    public const string JoinFailedText =
        "Não foi possivel se conectar, Talvez o Host tenha fechado o servidor ou o servidor está cheio. \nError message: ";
    public const string HeartbeatFailedText =
        "Não foi possivel continuar uma conexão com o servidor, cheque se a sua conexão a internet é estavel. Se o problema persistir reinicie o jogo. \nMensagem de Erro: ";
    public const string HostStoppedText = "O Host fechou o servidor inesperadamente";
    public const string HostLeftText = "O Host fechou o servidor.";

    public GameObject? loadingScreen;
    public GameObject? controlsScreen;
    public LobbyInfo? lobby;
    public RelayAllocation? lobbyAll;
    public int mode = -1;
    public bool isInBackground;

    private int sceneHandle;
    private bool left;
    private NetworkManager? subscribed;
    private bool hosting;

    /// <summary>The room's relay join code once known: friends type it in the menu to join (the pause menu shows it).</summary>
    public string? JoinCode { get; private set; }

    /// <summary>Port of the solo ride's local host; 0 lets the system pick one (tests).</summary>
    public ushort LocalPort { get; set; } = DefaultLocalPort;

    private RoomServices Rooms => RoomServices.For(Context);

    private DedicatedServerOptions? Dedicated => Context.GetSystem<DedicatedServerOptions>() is { Enabled: true } d ? d : null;

    protected override void OnStart()
    {
        sceneHandle = Context.Scenes.ActiveSceneHandle;
        isInBackground = Context.App.IsInBackground;
        Context.App.BackgroundChanged += OnBackgroundChanged;
        mode = Dedicated is null ? Context.Settings.GetInt(SettingsKeys.Mode, SettingsKeys.ModeDefault) : SettingsKeys.ModeHost;
        var id = Context.Settings.GetString(SettingsKeys.ID, SettingsKeys.IDDefault);
        var typedCode = Context.Settings.GetString(SettingsKeys.JoinCode, string.Empty);
        // A typed code is for this one join.
        if (typedCode.Length > 0) Context.Settings.SetString(SettingsKeys.JoinCode, string.Empty);
        bool lanRoom = Context.Settings.GetInt(SettingsKeys.LanRoom, 0) == 1;
        if (lanRoom) Context.Settings.SetInt(SettingsKeys.LanRoom, 0);
        var typedAddress = Context.Settings.GetString(SettingsKeys.JoinAddress, string.Empty);
        if (typedAddress.Length > 0) Context.Settings.SetString(SettingsKeys.JoinAddress, string.Empty);
        if (mode == SettingsKeys.ModeHost && lanRoom && Dedicated is null)
        {
            CreateLanRoom();
            return;
        }
        if (mode == SettingsKeys.ModeJoin && id.Length == 0 && typedAddress.Length > 0)
        {
            _ = Guard(JoinByAddress(typedAddress), nameof(JoinByAddress));
            return;
        }
        if (mode == SettingsKeys.ModeJoin && id.Length == 0 && typedCode.Length > 0)
        {
            _ = Guard(JoinByCode(typedCode), nameof(JoinByCode));
            return;
        }
        switch (mode)
        {
            // Tracked as exit work: quitting while a room is being made still takes it down again.
            case SettingsKeys.ModeHost: Context.App.AddExitWork(Guard(CreateRelay(true, true), nameof(CreateRelay))); break;
            case SettingsKeys.ModeJoin: Context.App.AddExitWork(Guard(JoinRelay(id), nameof(JoinRelay))); break;
            case SettingsKeys.ModeSolo: CreateServerLocal(); break;
        }
    }

    public async Task CreateRelay(bool createLobby, bool willAppearloadingScreen)
    {
        OnlineServices services;
        try
        {
            services = await Rooms.GetAsync();
            if (!services.SignIn.IsSignedIn) await services.SignIn.SignInAnonymousAsync();
        }
        catch (ServicesException e)
        {
            // Without an identity nothing can be hosted: back to the menu rather than a loading screen for ever.
            Fail(CreateFailedText, e.Message);
            return;
        }
        if (IsDestroyed) return;
        loadingScreen.Alive()?.SetActive(willAppearloadingScreen);
        // A dedicated server takes a seat of its own in the lobby and the relay, but rides no bike.
        int maxPlayers = Dedicated is { } server
            ? server.Players + 1
            : Context.Settings.GetInt(SettingsKeys.LobbyMaxPlayers, SettingsKeys.LobbyMaxPlayersDefault);
        try
        {
            lobbyAll = await services.Relay.AllocateAsync(maxPlayers);
            if (IsDestroyed) return;
            var manager = UseTransport<RelayTransport>(out var relay);
            relay.SetRelayData(RelayData.FromAllocation(lobbyAll, RelayConnectionType));
            WatchRelay(relay);
            if (!createLobby)
            {
                if (lobby is not null) StartRoutine(LobbyHeartBeat(lobby.Id, HeartbeatSeconds), nameof(LobbyHeartBeat));
                StartHosting(manager, services);
                return;
            }
            var lobbyName = Dedicated?.RoomName ?? Context.Settings.GetString(SettingsKeys.LobbyName, SettingsKeys.LobbyNameDefault);
            var options = new LobbyCreateOptions { IsPrivate = false, Data = new Dictionary<string, LobbyDataEntry>(StringComparer.Ordinal) };
            var joinCode = await services.Relay.RequestJoinCodeAsync(lobbyAll.AllocationId);
            JoinCode = joinCode;
            options.Data.Add(StartKey, new LobbyDataEntry(LobbyDataVisibility.Member, joinCode));
            options.Data.Add(VersionKey, new LobbyDataEntry(LobbyDataVisibility.Public, Context.App.Version));
            if (Dedicated is not null) options.Data.Add(DedicatedKey, new LobbyDataEntry(LobbyDataVisibility.Public, "1"));
            var created = await services.Lobbies.CreateAsync(lobbyName, maxPlayers, options);
            if (IsDestroyed)
            {
                // Left while the room was being made: nobody may find it.
                Context.App.AddExitWork(Fire(services.Lobbies.DeleteAsync(created.Id), "delete lobby"));
                return;
            }
            lobby = created;
            Rooms.Hold(lobby.Id, asHost: true);
            StartRoutine(LobbyHeartBeat(lobby.Id, HeartbeatSeconds), nameof(LobbyHeartBeat));
            StartRoutine(nameof(Checker));
            if (!StartHosting(manager, services)) return;
            loadingScreen.Alive()?.SetActive(false);
            if (Dedicated is { } dedicated)
            {
                Subscribe(manager, client: false);
                StartRoutine(ServerStatus(manager, dedicated.StatusSeconds), nameof(ServerStatus));
                Context.Log.Info($"Room server: \"{lobby.Name}\" is open for {maxPlayers - 1} riders (lobby {lobby.Id}).");
            }
        }
        catch (ServicesException e) when (!IsDestroyed)
        {
            Fail(CreateFailedText, e.Message);
        }
        catch (InvalidOperationException e) when (!IsDestroyed)
        {
            Fail(CreateFailedText, e.Message);
        }
        catch (ServicesException e)
        {
            Context.Log.Warning("Room creation ended after the ride closed: " + e.Message);
        }
    }

    public async Task JoinRelay(string lobbyId)
    {
        loadingScreen.Alive()?.SetActive(true);
        Context.Log.Info("joining lobby: " + lobbyId);
        OnlineServices services;
        try
        {
            services = await Rooms.GetAsync();
            // A ride started straight into a room (not through the menu) has no identity yet.
            if (!services.SignIn.IsSignedIn) await services.SignIn.SignInAnonymousAsync();
            var joined = await services.Lobbies.JoinByIdAsync(lobbyId);
            if (IsDestroyed)
            {
                Context.App.AddExitWork(Fire(RemoveSelf(services, joined.Id), "leave lobby"));
                return;
            }
            lobby = joined;
            Rooms.Hold(joined.Id, asHost: false);
        }
        catch (ServicesException e)
        {
            if (!IsDestroyed) Fail(JoinFailedText, e.Message);
            return;
        }
        Context.Log.Info("Joined lobby");
        if (!lobby.Data.TryGetValue(StartKey, out var code) || string.IsNullOrEmpty(code.Value))
        {
            Fail(JoinFailedText, "the room does not publish a relay join code");
            return;
        }
        await JoinAllocation(services, code.Value);
    }

    /// <summary>Joins a room straight through its relay join code, typed by the player (no lobby membership).</summary>
    public async Task JoinByCode(string joinCode)
    {
        loadingScreen.Alive()?.SetActive(true);
        Context.Log.Info("joining by room code");
        OnlineServices services;
        try
        {
            services = await Rooms.GetAsync();
            if (!services.SignIn.IsSignedIn) await services.SignIn.SignInAnonymousAsync();
        }
        catch (ServicesException e)
        {
            if (!IsDestroyed) Fail(JoinFailedText, e.Message);
            return;
        }
        if (IsDestroyed) return;
        await JoinAllocation(services, joinCode);
    }

    private async Task JoinAllocation(OnlineServices services, string joinCode)
    {
        try
        {
            Context.Log.Info("joining relay server: ");
            var allocation = await services.Relay.JoinAsync(joinCode);
            JoinCode = joinCode;
            if (IsDestroyed) return;
            var manager = UseTransport<RelayTransport>(out var relay);
            relay.SetRelayData(RelayData.FromJoinAllocation(allocation, RelayConnectionType));
            WatchRelay(relay);
            bool started = manager.StartClient();
            Subscribe(manager, client: true);
            Context.Log.Info("Joined Relay Server?: " + (started ? "True" : "False"));
            // A client that never started would wait on the loading screen for ever.
            if (!started) Fail(JoinFailedText, "the network client could not start");
        }
        catch (ServicesException e) when (!IsDestroyed)
        {
            Fail(JoinFailedText, e.Message);
        }
        catch (InvalidOperationException e) when (!IsDestroyed)
        {
            Fail(JoinFailedText, e.Message);
        }
    }

    public void CreateServerLocal()
    {
        if (!RideSceneOptions.For(Context).UseLocalHost)
        {
            Context.Log.Info("RoomConnection: riding without a network.");
            return;
        }
        var holder = Context.Objects.FindWithTag(MultiplayerObjTag);
        var udp = holder?.GetComponent<UdpTransport>();
        var manager = holder?.GetComponent<NetworkManager>() ?? NetworkManager.Singleton;
        if (udp is null || manager is null)
        {
            Context.Log.Error($"RoomConnection: no object tagged \"{MultiplayerObjTag}\" with a network manager and a UDP transport.");
            return;
        }
        ushort port = LocalPort;
        if (port != 0 && !UdpTransport.CanListen(LocalAddress, port))
        {
            // Another game (or program) holds the usual port: a solo ride needs no fixed one.
            port = 0;
        }
        udp.SetConnectionData(LocalAddress, port);
        manager.Transport = udp;
        if (!manager.StartHost())
        {
            Context.Log.Error($"RoomConnection: the solo ride's local host could not start on {LocalAddress}:{(port == 0 ? "a free port" : port)}.");
            return;
        }
        Context.Log.Info(port == LocalPort
            ? $"Solo ride hosted on {LocalAddress}:{udp.LocalPort}."
            : $"Solo ride hosted on {LocalAddress}:{udp.LocalPort}: port {LocalPort} is in use by another program.");
        Subscribe(manager, client: false);
    }

    public IEnumerator LobbyHeartBeat(string lobbyID, float waitTimeSeconds)
    {
        var wait = new WaitRealSeconds(waitTimeSeconds);
        var backOnScreen = new WaitUntil(() => !isInBackground);
        while (true)
        {
            // A minimised host pauses its heartbeat; the checker decides whether it leaves, else it beats on.
            if (isInBackground) yield return backOnScreen;
            var services = Rooms.Current;
            var allocation = lobbyAll;
            if (services is null || allocation is null) yield break;
            var probe = services.Relay.RequestJoinCodeAsync(allocation.AllocationId);
            yield return new WaitUntil(() => probe.IsCompleted);
            if (probe.Exception?.InnerException is ServicesException { Status: 429 } busy)
            {
                // Asked too often (a headless run's fast clock): the services are there, the room stays.
                Context.Log.Warning("Heartbeat put off: " + busy.Message);
                yield return wait;
                continue;
            }
            if (!probe.IsCompletedSuccessfully)
            {
                var message = probe.Exception?.InnerException?.Message ?? "the request was cancelled";
                Context.Log.Error(message);
                Context.Settings.SetString(SettingsKeys.Error, HeartbeatFailedText + message);
                Leave();
                yield break;
            }
            Context.Log.Info("Here");
            _ = Fire(services.Lobbies.SendHeartbeatAsync(lobbyID), "lobby heartbeat");
            yield return wait;
        }
    }

    /// <summary>Every few seconds on a dedicated server: riders, the network update's cost and the memory in use.</summary>
    private IEnumerator ServerStatus(NetworkManager manager, float seconds)
    {
        var wait = new WaitRealSeconds(seconds);
        while (true)
        {
            yield return wait;
            if (manager.IsDestroyed || !manager.IsServer) yield break;
            var times = manager.UpdateTimes;
            var cpu = manager.UpdateCpuTimes;
            // Its own CPU time tells the server's cost apart from waiting for a core on a busy machine.
            string own = cpu.Count > 0 ? FormattableString.Invariant($" (own CPU time p50 {cpu.Percentile(50):0.000} ms, p99 {cpu.Percentile(99):0.000} ms)") : string.Empty;
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            Context.Log.Info(FormattableString.Invariant(
                $"Room server: {manager.ConnectedClientIds.Count} riding; network update p50 {times.Percentile(50):0.000} ms, p99 {times.Percentile(99):0.000} ms{own}; managed {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, working set {self.WorkingSet64 / 1048576.0:0.0} MB."));
        }
    }

    public IEnumerator Checker()
    {
        yield return new WaitSeconds(BackgroundSeconds);
        var recheck = new WaitSeconds(0.001f);
        var grace = new WaitSeconds(BackgroundSeconds);
        while (true)
        {
            if (!isInBackground)
            {
                yield return recheck;
                continue;
            }
            Context.Log.Info("Waiting for 10 seconds;");
            yield return grace;
            if (isInBackground) Leave();
        }
    }

    public void DestroyThis() => GameObject.Destroy(this);

    /// <summary>Losing focus to another window keeps the room: the ride is still on screen.</summary>
    protected override void OnFocusChanged(bool hasFocus) => Context.Log.Info("Focus: " + (hasFocus ? "True" : "False"));

    /// <summary>Only a minimised or hidden window is in the background.</summary>
    private void OnBackgroundChanged(bool inBackground)
    {
        isInBackground = inBackground;
        Context.Log.Info("Background: " + (inBackground ? "True" : "False"));
    }

    // Quitting waits (a bounded time) for this, so a host's room is deleted rather than left listed.
    protected override void OnDestroyed()
    {
        Context.App.BackgroundChanged -= OnBackgroundChanged;
        Context.App.AddExitWork(Guard(DestroySequence(), "destroy sequence"));
    }

    private async Task DestroySequence()
    {
        bool host = IsHost;
        // At exit the network manager may go first; the room this peer hosts must still be deleted.
        bool ownsRoom = host || hosting;
        var services = Rooms.Current;
        if (mode != SettingsKeys.ModeSolo && !left && lobby is not null && services is not null)
        {
            try
            {
                var call = ownsRoom
                    ? services.Lobbies.DeleteAsync(lobby.Id)
                    : RemoveSelf(services, Context.Settings.GetString(SettingsKeys.ID, SettingsKeys.IDDefault));
                Rooms.Release(lobby.Id, call);
                await call;
            }
            catch (ServicesException e)
            {
                // The room expires on its own; the network game must still end here.
                Context.Log.Warning("Leaving the room failed: " + e.Message);
            }
        }
        var manager = NetworkManager.Singleton;
        if (manager is not null) GameObject.Destroy(manager.GameObject);
        if (host) ReturnToMenu();
    }

    /// <summary>
    /// The player's own way out (the pause menu's Garage): leaves the room at once, as a host deleting it, and
    /// loads "Menu" whatever the mode.
    /// </summary>
    public void LeaveToMenu()
    {
        if (!left) Leave();
        ReturnToMenu();
    }

    /// <summary>Leaves the room at once (the lobby calls are not waited for).</summary>
    private void Leave()
    {
        Context.Log.Info("Leaving");
        bool host = IsHost;
        var services = Rooms.Current;
        if (mode != SettingsKeys.ModeSolo && services is not null)
        {
            if (host)
            {
                if (lobby is not null) _ = Fire(Released(services.Lobbies.DeleteAsync(lobby.Id)), "delete lobby");
            }
            else if (lobby is not null)
            {
                _ = Fire(Released(RemoveSelf(services, Context.Settings.GetString(SettingsKeys.ID, SettingsKeys.IDDefault))), "leave lobby");
            }
        }
        left = true;
        var manager = NetworkManager.Singleton;
        if (manager is not null) GameObject.Destroy(manager.GameObject);
        if (host) ReturnToMenu();
    }

    private bool StartHosting(NetworkManager manager, OnlineServices services)
    {
        if (Dedicated is null ? manager.StartHost() : manager.StartServer())
        {
            hosting = true;
            return true;
        }
        // A listed room without a host would only turn joiners away.
        if (lobby is not null)
        {
            _ = Fire(Released(services.Lobbies.DeleteAsync(lobby.Id)), "delete lobby");
            left = true;
        }
        StopAllRoutines();
        Fail(CreateFailedText, "the network host could not start");
        return false;
    }

    /// <summary>Hands a leaving call to the services holder, so quitting waits for it (bounded).</summary>
    private Task Released(Task call)
    {
        Rooms.Release(lobby?.Id, call);
        return call;
    }

    private static Task RemoveSelf(OnlineServices services, string lobbyId) =>
        services.SignIn.PlayerId is { } me ? services.Lobbies.RemoveMemberAsync(lobbyId, me) : Task.CompletedTask;

    private NetworkManager UseTransport<T>(out T transport) where T : Component, INetTransport, new()
    {
        var manager = NetworkManager.Singleton
            ?? throw new InvalidOperationException("the ride has no network manager");
        transport = manager.GameObject.GetComponent<T>() ?? manager.GameObject.AddComponent<T>();
        manager.Transport = transport;
        return manager;
    }

    private void Subscribe(NetworkManager manager, bool client)
    {
        if (subscribed == manager) return;
        subscribed = manager;
        if (client)
        {
            // A player who left by choice is not told that the host went away.
            manager.OnServerStopped += _ => { ReturnToMenu(); if (!left) Context.Settings.SetString(SettingsKeys.Error, HostStoppedText); };
            manager.OnClientStopped += _ => ReturnToMenu();
            manager.OnClientConnected += _ => HideLoadingScreen();
            manager.OnClientDisconnected += _ => { if (!left) Context.Settings.SetString(SettingsKeys.Error, HostLeftText); };
            manager.OnClientStarted += HideLoadingScreen;
        }
        else
        {
            manager.OnServerStopped += _ => ReturnToMenu();
            manager.OnClientStopped += _ => ReturnToMenu();
            if (Dedicated is not null)
            {
                manager.OnClientConnected += id => LogRoomChange(manager, id, "joined");
                manager.OnClientDisconnected += id => LogRoomChange(manager, id, "left");
            }
        }
    }

    private void LogRoomChange(NetworkManager manager, ulong clientId, string what)
    {
        int riders = manager.IsServer ? manager.ConnectedClientIds.Count : 0;
        Context.Log.Info($"Room server: client {clientId} {what}; {riders} riding.");
    }

    private void WatchRelay(RelayTransport relay)
    {
        relay.RelayWentAway -= OnRelayWentAway;
        relay.RelayWentAway += OnRelayWentAway;
    }

    /// <summary>
    /// The relay node holding the room stopped: nobody in the room can reach anybody, so everyone goes back to the
    /// menu saying why (this replaces the host-left text the lost link has just stored), and a host deletes its room.
    /// </summary>
    private void OnRelayWentAway()
    {
        if (left || IsDestroyed) return;
        Context.Log.Error("RoomConnection: the room's relay went away");
        Context.Settings.SetString(SettingsKeys.Error, Texts.Get(Context, TextKeys.RoomRelayGone));
        Leave();
        ReturnToMenu();
    }

    private void HideLoadingScreen() => Context.Objects.FindWithTag(LoadingScreenTag)?.SetActive(false);

    private void Fail(string text, string message)
    {
        Context.Log.Error(message);
        Context.Settings.SetString(SettingsKeys.Error, text + message);
        ReturnToMenu();
    }

    /// <summary>Loads "Menu" unless the player has already left the ride scene this component belonged to.</summary>
    private void ReturnToMenu()
    {
        if (Dedicated is { } server)
        {
            // A server has no menu: the room it held is over, so the process ends (with a failure unless asked to stop).
            if (!Context.App.QuitRequested)
            {
                server.ExitCode ??= 1;
                Context.Log.Error("Room server: the room ended; stopping.");
                Context.App.Quit();
            }
            return;
        }
        // Leaving and the server-stopped notice that follows both ask: the menu loads once.
        if (Context.Scenes.ActiveSceneHandle != sceneHandle || Context.Scenes.LoadPending) return;
        Context.App.LoadScene(MenuScene);
    }

    /// <summary>Nothing an async routine throws may vanish unlogged.</summary>
    private async Task Guard(Task routine, string what)
    {
        try
        {
            await routine;
        }
        catch (Exception e)
        {
            Context.Log.Exception(e, "RoomConnection." + what);
        }
    }

    private async Task Fire(Task call, string what)
    {
        try
        {
            await call;
        }
        catch (ServicesException e)
        {
            Context.Log.Warning($"RoomConnection: {what} failed: {e.Message}");
        }
    }
}
