using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Time;
using Motoville.Net.Session;
using Motoville.Net.Transport;

namespace Motoville.Net;

/// <summary>
/// Starts and stops the networked game on this peer, as host (server and local client), client or server only.
/// Lives on its own scene object, which survives scene loads; destroying that object ends the networked game here.
/// Every notification, tick and received change is raised on the main thread, between frames.
/// </summary>
public sealed class NetworkManager : Behaviour
{
    /// <summary>The client id of the server's own client (the host's player).</summary>
    public const ulong ServerClientId = 0;

    private static readonly InstanceStatic<NetworkManager> Instance = new();
    private readonly List<Action> pendingNotifications = new();

    /// <summary>This instance's network manager; absent before one awoke and after it is destroyed.</summary>
    public static NetworkManager? Singleton => Instance.Value;

    /// <summary>The transport to start with; when unset, the first transport component on this object.</summary>
    public INetTransport? Transport { get; set; }

    /// <summary>Network ticks per second while running (clients take the server's rate).</summary>
    public int TickRate { get; set; } = 30;

    /// <summary>When set, the server spawns this template as every client's player object when it connects.</summary>
    public string? PlayerTemplateId { get; set; }

    internal NetSession? Session { get; private set; }

    public bool IsServer => Session is { IsServer: true };
    public bool IsClient => Session is { IsClient: true };
    public bool IsHost => Session is { IsServer: true, IsClient: true };
    public bool IsListening => Session is not null;

    /// <summary>A client that has been accepted by the server (always true on a host).</summary>
    public bool IsConnectedClient => Session is { IsClient: true, IsConnectedClient: true };

    public ulong LocalClientId => Session?.LocalClientId ?? ServerClientId;

    /// <summary>Ticks since the start.</summary>
    public uint LocalTick => Session?.Tick ?? 0;

    /// <summary>Server: the connected clients, the host's own first.</summary>
    public IReadOnlyList<ulong> ConnectedClientIds
    {
        get
        {
            var list = new List<ulong>();
            if (Session is not { IsServer: true } s) return list;
            if (s.IsClient) list.Add(ServerClientId);
            list.AddRange(s.RemoteClientIds);
            return list;
        }
    }

    public IReadOnlyCollection<NetworkObject> SpawnedObjects =>
        Session is { } s ? s.Spawned.Values.ToList() : Array.Empty<NetworkObject>();

    /// <summary>How long each recent network update took (receive, due ticks, remote playback, send), in milliseconds.</summary>
    public StepTimings UpdateTimes { get; } = new(4096);

    /// <summary>The same updates' own CPU time (without waiting for a core), in milliseconds; empty where the platform does not tell.</summary>
    public StepTimings UpdateCpuTimes { get; } = new(4096);

    /// <summary>Messages dropped as malformed or hostile since the start.</summary>
    public long DroppedMessages => Session?.DroppedMessages ?? 0;

    /// <summary>The running session's refusal counts by kind (null while none runs).</summary>
    public RefusalLog? Refusals => Session?.Refusals;

    public event Action? OnServerStarted;
    public event Action? OnClientStarted;

    /// <summary>The server stopped; the flag says whether this peer was the host.</summary>
    public event Action<bool>? OnServerStopped;

    /// <summary>The local client stopped (shut down, or lost its server); the flag says whether it was the host.</summary>
    public event Action<bool>? OnClientStopped;

    /// <summary>Server: a client connected. Client: this client was accepted (its own id).</summary>
    public event Action<ulong>? OnClientConnected;

    /// <summary>Server: a client left. Client: the connection to the server ended (its own id).</summary>
    public event Action<ulong>? OnClientDisconnected;

    /// <summary>Raised every network tick, before the tick's changes are sent.</summary>
    public event Action? OnNetworkTick;

    internal static NetworkManager? For(EngineContext context) => context.GetSystem<NetworkSystem>()?.Manager;

    protected override void OnAwake()
    {
        var system = Context.GetOrAddSystem(() => new NetworkSystem());
        if (system.Manager is { IsDestroyed: false } existing && existing != this)
        {
            Context.Log.Warning($"A second NetworkManager on '{GameObject.Name}' was destroyed; '{existing.GameObject.Name}' stays.");
            GameObject.Destroy(GameObject);
            return;
        }
        system.Manager = this;
        Instance.Value = this;
        GameObject.SurvivesSceneLoad = true;
    }

    protected override void OnDestroyed()
    {
        Shutdown();
        var system = Context.GetSystem<NetworkSystem>();
        if (system?.Manager == this) system.Manager = null;
        if (Instance.Value == this) Instance.Value = null;
    }

    public bool StartHost() => StartSession(server: true, client: true);

    public bool StartServer() => StartSession(server: true, client: false);

    public bool StartClient() => StartSession(server: false, client: true);

    /// <summary>Ends the networked game here: every spawned object is destroyed, the transport closed, then the
    /// stopped notifications are raised (server, then client).</summary>
    public void Shutdown()
    {
        var s = Session;
        if (s is null) return;
        Session = null;
        pendingNotifications.Clear();
        s.Stop();
        if (s.IsServer) Raise(OnServerStopped, s.IsClient, nameof(OnServerStopped));
        if (s.IsClient) Raise(OnClientStopped, s.IsServer, nameof(OnClientStopped));
    }

    /// <summary>Builds a registered template with its <see cref="NetworkObject.TemplateId"/> filled in, ready to spawn.</summary>
    public NetworkObject? Instantiate(string templateId, Vector3 position, Quaternion rotation)
    {
        var template = Context.Templates.Get(templateId);
        if (template is null) { Context.Log.Error($"No template registered as '{templateId}'."); return null; }
        var root = Context.Instantiate(template, position, rotation);
        var obj = root.GetComponent<NetworkObject>();
        if (obj is null)
        {
            GameObject.Destroy(root);
            Context.Log.Error($"Template '{templateId}' has no NetworkObject on its root.");
            return null;
        }
        obj.TemplateId = templateId;
        return obj;
    }

    public NetworkObject? GetSpawnedObject(ulong networkObjectId) => Session?.GetSpawned(networkObjectId);

    /// <summary>The player object of a client (the newest one spawned for it), or null.</summary>
    public NetworkObject? GetPlayerObject(ulong clientId)
    {
        if (Session is not { } s) return null;
        NetworkObject? found = null;
        foreach (var obj in s.Spawned.Values)
            if (obj.IsPlayerObject && obj.OwnerClientId == clientId && (found is null || obj.NetworkObjectId > found.NetworkObjectId)) found = obj;
        return found;
    }

    /// <summary>Server: closes one client's connection; its objects are despawned.</summary>
    public void DisconnectClient(ulong clientId)
    {
        if (Session is { IsServer: true } s) s.DisconnectClient(clientId);
    }

    private bool StartSession(bool server, bool client)
    {
        if (IsDestroyed) return false;
        if (Session is not null)
        {
            Context.Log.Error("The network manager is already running; shut it down first.");
            return false;
        }
        var transport = Transport ?? GameObject.GetComponent<INetTransport>();
        if (transport is null)
        {
            Context.Log.Error($"The network manager on '{GameObject.Name}' has no transport.");
            return false;
        }
        var s = new NetSession(this, transport, server, client, TickRate);
        if (!s.Start())
        {
            Context.Log.Error(server ? "The network server could not start." : "The network client could not start.");
            return false;
        }
        Session = s;
        // Raised with the next update, so code that subscribes right after the start still hears them.
        if (server) pendingNotifications.Add(() => Raise(OnServerStarted, nameof(OnServerStarted)));
        if (client) pendingNotifications.Add(() => Raise(OnClientStarted, nameof(OnClientStarted)));
        if (server && client)
        {
            pendingNotifications.Add(() => Raise(OnClientConnected, ServerClientId, nameof(OnClientConnected)));
            pendingNotifications.Add(() => SpawnPlayerTemplate(ServerClientId));
        }
        return true;
    }

    internal void NetworkUpdate(float deltaTime)
    {
        var s = Session;
        if (s is null) return;
        if (pendingNotifications.Count > 0)
        {
            var due = pendingNotifications.ToArray();
            pendingNotifications.Clear();
            foreach (var n in due)
            {
                if (Session != s) return;
                n();
            }
        }
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        long cpuStarted = ThreadCpuClock.Nanoseconds();
        s.Update(deltaTime);
        UpdateTimes.Record((float)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        if (cpuStarted >= 0) UpdateCpuTimes.Record((ThreadCpuClock.Nanoseconds() - cpuStarted) / 1e6f);
        if (Session == s && s.LostReason is { } reason)
        {
            Context.Log.Info($"Network: the connection to the server ended ({reason}).");
            Raise(OnClientDisconnected, s.LocalClientId, nameof(OnClientDisconnected));
            Shutdown();
        }
    }

    internal void SpawnPlayerTemplate(ulong clientId)
    {
        if (string.IsNullOrEmpty(PlayerTemplateId) || Session is not { IsServer: true }) return;
        var obj = Instantiate(PlayerTemplateId, Vector3.Zero, Quaternion.Identity);
        obj?.SpawnAsPlayerObject(clientId);
    }

    internal void RaiseTick() => Raise(OnNetworkTick, nameof(OnNetworkTick));
    internal void RaiseClientConnected(ulong id)
    {
        Context.Log.Info(IsServer ? $"Network: client {id} connected." : $"Network: connected to the server as client {id}.");
        Raise(OnClientConnected, id, nameof(OnClientConnected));
    }

    internal void RaiseClientDisconnected(ulong id)
    {
        Context.Log.Info($"Network: client {id} disconnected.");
        Raise(OnClientDisconnected, id, nameof(OnClientDisconnected));
    }

    private void Raise(Action? handlers, string what)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { Context.Log.Exception(e, $"NetworkManager.{what}"); }
    }

    private void Raise<T>(Action<T>? handlers, T arg, string what)
    {
        try { handlers?.Invoke(arg); }
        catch (Exception e) { Context.Log.Exception(e, $"NetworkManager.{what}"); }
    }
}
