using Motoville.Engine.Core;
using Motoville.Net.Calls;

namespace Motoville.Net;

/// <summary>
/// A behaviour with replicated variables and server calls, on a networked object or its descendants. Register the
/// variables (in a fixed order) and server calls in the constructor or <see cref="Behaviour.OnAwake"/>, before the
/// object is spawned: every peer builds the same component from the same template, so the order names them on the
/// wire. <see cref="OnNetworkSpawn"/> runs once the object is live on this peer, with every variable already
/// holding its current value; <see cref="OnNetworkDespawn"/> when it leaves. Both run on the main thread.
/// </summary>
public abstract partial class NetworkBehaviour : Behaviour
{
    public const int MaxVariables = 64;

    private readonly List<NetworkVariableBase> variables = new();
    private readonly List<RegisteredServerCall> serverCalls = new();
    private NetworkObject? cachedObject;

    internal IReadOnlyList<NetworkVariableBase> Variables => variables;
    internal IReadOnlyList<RegisteredServerCall> ServerCalls => serverCalls;

    /// <summary>Set while the object is spawned on this peer; the only link the hot paths use.</summary>
    internal NetworkObject? SpawnedObject { get; set; }

    /// <summary>Index among its object's networked components, fixed at spawn.</summary>
    internal int BehaviourIndex { get; set; } = -1;

    public NetworkObject? NetworkObject => SpawnedObject ?? (cachedObject ??= GetComponentInParent<NetworkObject>(true));

    public NetworkManager? NetworkManager => NetworkManager.For(Context);

    public bool IsSpawned => SpawnedObject is { IsSpawned: true };
    public bool IsOwner => SpawnedObject is { IsOwner: true };
    public bool IsLocalPlayer => SpawnedObject is { IsLocalPlayer: true };
    public bool IsOwnedByServer => SpawnedObject is { OwnerClientId: NetworkManager.ServerClientId };
    public ulong OwnerClientId => NetworkObject?.OwnerClientId ?? NetworkManager.ServerClientId;
    public ulong NetworkObjectId => NetworkObject?.NetworkObjectId ?? 0;
    public bool IsServer => NetworkManager is { IsServer: true };
    public bool IsClient => NetworkManager is { IsClient: true };
    public bool IsHost => NetworkManager is { IsHost: true };

    /// <summary>
    /// True where this copy simulates its object and writes its values: the owner of a spawned object, or an object
    /// off the network (no network running). An object waiting to be spawned does nothing, and neither does one that
    /// is <see cref="DisplayOnly"/>.
    /// </summary>
    public bool Simulates => !DisplayOnly && (IsSpawned ? IsOwner : NetworkManager is not { IsListening: true });

    /// <summary>
    /// Set on a copy whose values are written from outside (a recording played back): it only shows them, as a
    /// remote copy does, online or not.
    /// </summary>
    public bool DisplayOnly { get; set; }

    protected virtual void OnNetworkSpawn() { }
    protected virtual void OnNetworkDespawn() { }

    internal void InvokeNetworkSpawn() => OnNetworkSpawn();
    internal void InvokeNetworkDespawn() => OnNetworkDespawn();

    /// <summary>Adds a replicated variable under its name; the call order is the variable's identity on the wire.</summary>
    protected void RegisterVariable<T>(string name, NetworkVariable<T> variable)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(variable);
        if (SpawnedObject is not null) throw new InvalidOperationException($"'{name}' is registered after the object was spawned.");
        if (variable.Behaviour is not null) throw new InvalidOperationException($"'{name}' is already registered on a component.");
        if (variables.Count >= MaxVariables) throw new InvalidOperationException($"A component holds at most {MaxVariables} replicated variables.");
        foreach (var v in variables)
            if (v.Name == name) throw new ArgumentException($"A variable named '{name}' is already registered.", nameof(name));
        variable.Name = name;
        variable.Index = variables.Count;
        variable.Behaviour = this;
        variables.Add(variable);
    }

    internal void AddServerCall(RegisteredServerCall call)
    {
        if (SpawnedObject is not null) throw new InvalidOperationException($"'{call.Name}' is registered after the object was spawned.");
        if (serverCalls.Count >= Protocol.ServerCallHeader.MaxCalls) throw new InvalidOperationException("Too many server calls on one component.");
        foreach (var c in serverCalls)
            if (c.Name == call.Name) throw new ArgumentException($"A server call named '{call.Name}' is already registered.");
        call.Index = serverCalls.Count;
        serverCalls.Add(call);
    }

    /// <summary>Owner-only write check; unspawned components are plain local state and always writable.</summary>
    internal bool MayWriteVariable(NetworkVariableBase variable)
    {
        var obj = SpawnedObject;
        if (obj is null || obj.IsOwner) return true;
        string text = $"write to replicated variable '{variable.Name}' of {GetType().Name} on '{obj.GameObject.Name}' refused: " +
            $"only its owner (client {obj.OwnerClientId}) writes it, this is client {obj.LocalClientId}";
        if (obj.Session is { } s) s.Refusals.Refuse(Session.RefusalKind.LocalMisuse, s.LocalClientId, text);
        else obj.Context.Log.Error(text);
        return false;
    }

    /// <summary>Game code misused the network on this peer: counted with the session's refusals while one runs.</summary>
    private void ReportLocalMisuse(string text)
    {
        var s = NetworkManager?.Session;
        if (s is not null) s.Refusals.Refuse(Session.RefusalKind.LocalMisuse, s.LocalClientId, text);
        else Context.Log.Error(text);
    }

    internal void VariableChanged(NetworkVariableBase variable)
    {
        var obj = SpawnedObject;
        if (obj is null) return;
        // A streamed variable travels with its object's pose on the next tick's stream, not as a reliable change.
        if (variable.Streamed)
        {
            obj.StreamChanged = true;
            return;
        }
        variable.Dirty = true;
        obj.MarkDirty();
    }
}
