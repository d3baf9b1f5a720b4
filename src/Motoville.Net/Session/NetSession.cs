using Motoville.Engine.Core;
using Motoville.Net.Protocol;
using Motoville.Net.Serialization;
using Motoville.Net.Transport;

namespace Motoville.Net.Session;

/// <summary>
/// One run of the networked game on this peer, from a start to its shutdown: the connected clients (server), the
/// spawned objects, change batching per tick and the handling of every received message. Runs on the main thread
/// only; the transport hands its events over in <see cref="Update"/>.
/// </summary>
internal sealed partial class NetSession : INetTransportListener
{
    private readonly NetworkManager manager;
    private readonly EngineContext context;
    private readonly INetTransport transport;
    private readonly ClientTable clients = new();
    private readonly Dictionary<ulong, NetworkObject> spawned = new();
    private readonly List<NetworkObject> dirty = new();
    private readonly List<NetworkTransform> transforms = new();
    private readonly List<NetworkVariableBase> touched = new();
    private readonly List<NetworkObject> scratchObjects = new();
    private readonly NetWriter scratch = new(1024);
    private readonly NetWriter valueScratch = new(64);
    private readonly Dictionary<int, StreamLink> links = new();
    private readonly List<NetworkTransform> streamEntries = new();
    private readonly HashSet<int> versionSeen = new();
    private readonly OutgoingPackets outgoing;
    private readonly List<NetworkVariableBase> refusedValues = new();
    private int serverPeerId = -1;
    private ulong nextObjectId = 1;
    private ulong nextClientId = 1;
    private double tickAccumulator;
    private int serverCallStart;
    private string? lostReason;

    public NetSession(NetworkManager manager, INetTransport transport, bool server, bool client, int tickRate)
    {
        this.manager = manager;
        this.transport = transport;
        context = manager.Context;
        IsServer = server;
        IsClient = client;
        TickRate = Math.Clamp(tickRate, 1, WelcomeMessage.MaxTickRate);
        outgoing = new OutgoingPackets(transport);
        Refusals = new RefusalLog(context.Log);
        // The server's own client (host or server-only) is client 0 and is connected from the start.
        IsConnectedClient = server;
        LocalClientId = NetworkManager.ServerClientId;
    }

    public bool IsServer { get; }
    public bool IsClient { get; }
    public bool IsConnectedClient { get; private set; }
    public ulong LocalClientId { get; private set; }
    public int TickRate { get; private set; }
    public uint Tick { get; private set; }
    public INetTransport Transport => transport;
    public IReadOnlyDictionary<ulong, NetworkObject> Spawned => spawned;
    public IEnumerable<ulong> RemoteClientIds => clients.ClientIds;
    public int RemoteClientCount => clients.Count;

    /// <summary>Client: the transport's peer id of the server (−1 before it connected).</summary>
    public int ServerPeerId => serverPeerId;
    public long DroppedMessages => Refusals.TotalOf(RefusalKind.MalformedMessage);

    /// <summary>Everything this peer refused or dropped, counted by kind and summarised in the log.</summary>
    public RefusalLog Refusals { get; }

    /// <summary>Variable-change messages this peer has sent (each to one or more peers).</summary>
    public long VariableMessagesSent { get; private set; }

    /// <summary>Set when the client lost its server; the manager shuts the session down after the update.</summary>
    public string? LostReason => lostReason;

    public bool Start() => IsServer ? transport.StartServer() : transport.StartClient();

    /// <summary>Receives, runs due ticks (tick event, owner poses, changed variables), plays remote poses back, sends.</summary>
    public void Update(float deltaTime)
    {
        transport.Poll(this);
        Refusals.Flush();
        if (lostReason is not null) return;

        tickAccumulator += deltaTime;
        double interval = 1.0 / TickRate;
        if (tickAccumulator > interval * 4) tickAccumulator = interval * 4; // after a stall, catch up a little, not all
        while (tickAccumulator >= interval)
        {
            tickAccumulator -= interval;
            Tick++;
            manager.RaiseTick();
            if (manager.Session != this) return;
            SendStreams();
            SendChanges();
        }

        for (int i = 0; i < transforms.Count; i++)
            if (!transforms[i].IsOwner) transforms[i].Interpolate(deltaTime, TickRate);

        outgoing.FlushAll();
    }

    /// <summary>Every spawned object leaves this peer; the transport closes. No notifications from here.</summary>
    public void Stop()
    {
        Refusals.Flush(force: true);
        outgoing.FlushAll();
        scratchObjects.Clear();
        scratchObjects.AddRange(spawned.Values);
        spawned.Clear();
        foreach (var obj in scratchObjects) Leave(obj, destroy: true);
        scratchObjects.Clear();
        dirty.Clear();
        transforms.Clear();
        links.Clear();
        versionSeen.Clear();
        clients.Clear();
        outgoing.Clear();
        transport.Shutdown();
    }

    public void QueueDirty(NetworkObject obj) => dirty.Add(obj);

    public void AddTransform(NetworkTransform t)
    {
        if (!transforms.Contains(t)) transforms.Add(t);
    }

    public void RemoveTransform(NetworkTransform t) => transforms.Remove(t);

    public bool IsKnownClient(ulong clientId) => clientId == NetworkManager.ServerClientId ? IsServer : clients.Contains(clientId);

    public NetworkObject? GetSpawned(ulong id) => spawned.TryGetValue(id, out var o) ? o : null;

    public void DisconnectClient(ulong clientId)
    {
        if (clients.TryGetPeer(clientId, out int peer)) transport.DisconnectPeer(peer);
    }

    // ---- Server: spawning ----

    public void Spawn(NetworkObject obj, ulong owner, bool asPlayer)
    {
        if (!IsKnownClient(owner))
        {
            context.Log.Error($"Spawn of '{obj.GameObject.Name}' refused: client {owner} is not connected.");
            return;
        }
        obj.CollectBehaviours();
        ulong id = nextObjectId++;
        obj.Bind(this, id, owner, asPlayer);
        spawned[id] = obj;
        RunSpawnCallbacks(obj);
        if (manager.Session != this || !obj.IsSpawned) return;
        if (!WriteSpawn(obj)) return;
        foreach (var (clientId, peer) in clients.ClientToPeer) outgoing.Enqueue(peer, NetChannel.ReliableOrdered, scratch.AsSpan());
    }

    public void Despawn(NetworkObject obj, bool destroy)
    {
        if (!spawned.Remove(obj.NetworkObjectId)) return;
        ulong id = obj.NetworkObjectId;
        Leave(obj, destroy);
        if (!IsServer) return;
        scratch.Clear();
        int start = MessageFraming.Begin(scratch, MessageType.Despawn);
        new DespawnMessage(id).Write(scratch);
        MessageFraming.End(scratch, start);
        foreach (var peer in clients.ClientToPeer.Values) outgoing.Enqueue(peer, NetChannel.ReliableOrdered, scratch.AsSpan());
    }

    /// <summary>A spawned object was destroyed by game code or a scene load rather than despawned.</summary>
    public void ObjectDestroyed(NetworkObject obj)
    {
        if (!spawned.ContainsKey(obj.NetworkObjectId)) return;
        if (!IsServer)
            context.Log.Warning($"'{obj.GameObject.Name}' (network id {obj.NetworkObjectId}) was destroyed on a client while spawned; the server still has it.");
        Despawn(obj, destroy: false);
    }

    private void Leave(NetworkObject obj, bool destroy)
    {
        foreach (var b in obj.Behaviours)
        {
            if (b.IsDestroyed) continue;
            try { b.InvokeNetworkDespawn(); }
            catch (Exception e) { context.Log.Exception(e, $"{b.GetType().Name}.OnNetworkDespawn on '{obj.GameObject.Name}'"); }
        }
        foreach (var b in obj.Behaviours)
            if (b is NetworkTransform t) transforms.Remove(t);
        obj.Unbind();
        if (destroy && !obj.GameObject.IsDestroyed) GameObject.Destroy(obj.GameObject);
    }

    private void RunSpawnCallbacks(NetworkObject obj)
    {
        foreach (var b in obj.Behaviours)
        {
            if (!obj.IsSpawned) return;
            try { b.InvokeNetworkSpawn(); }
            catch (Exception e) { context.Log.Exception(e, $"{b.GetType().Name}.OnNetworkSpawn on '{obj.GameObject.Name}'"); }
        }
    }

    /// <summary>The spawn message of an object, in <see cref="scratch"/>.</summary>
    private bool WriteSpawn(NetworkObject obj)
    {
        scratch.Clear();
        int start = MessageFraming.Begin(scratch, MessageType.Spawn);
        var root = obj.Transform;
        new SpawnHeader(obj.NetworkObjectId, obj.TemplateId, obj.OwnerClientId, obj.IsPlayerObject, obj.DestroyWithScene,
            root.Position, root.Rotation, obj.Schema).Write(scratch);
        obj.WriteState(scratch);
        if (MessageFraming.End(scratch, start)) return true;
        context.Log.Error($"'{obj.GameObject.Name}' holds too much replicated state to spawn over the network.");
        return false;
    }

    private void DespawnOwnedBy(ulong clientId)
    {
        scratchObjects.Clear();
        foreach (var obj in spawned.Values)
            if (obj.OwnerClientId == clientId) scratchObjects.Add(obj);
        foreach (var obj in scratchObjects) Despawn(obj, destroy: true);
        scratchObjects.Clear();
    }

    // ---- Sending ----

    private void SendChanges()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var obj = dirty[i];
            if (!obj.DirtyQueued || !obj.IsSpawned) continue;
            WriteChangesOf(obj);
        }
        dirty.Clear();
    }

    /// <summary>The owner's (or the relaying server's) changed variables of one object, sent to whoever lacks them.</summary>
    private void WriteChangesOf(NetworkObject obj)
    {
        scratch.Clear();
        int start = MessageFraming.Begin(scratch, MessageType.Variables);
        scratch.WriteVarUInt(obj.NetworkObjectId);
        if (!obj.WriteChanges(scratch)) return;
        if (!MessageFraming.End(scratch, start))
        {
            context.Log.Error($"Changes of '{obj.GameObject.Name}' are too large for one message and were not sent.");
            return;
        }
        VariableMessagesSent++;
        SendOnward(NetChannel.ReliableOrdered, obj.OwnerClientId);
    }

    // A stream message stays within one datagram on the smallest path MTU, the relay's framing and seal included.
    private const int StreamMessageLimit = 440;

    /// <summary>Every link's stream message of this tick: fresh poses and streamed values, and the acknowledgement.</summary>
    private void SendStreams()
    {
        for (int i = 0; i < transforms.Count; i++)
        {
            var t = transforms[i];
            if (!t.IsOwner || t.SpawnedObject is not { IsSpawned: true } obj) continue;
            bool carrier = obj.StreamCarrier == t;
            t.PrepareOwnerState(TickRate, carrier && obj.StreamChanged);
            if (carrier) obj.StreamChanged = false;
        }
        if (!IsServer)
        {
            if (serverPeerId >= 0 && links.TryGetValue(serverPeerId, out var link)) SendStream(link, serverPeerId, exceptOwner: null);
        }
        else
        {
            foreach (var (clientId, peer) in clients.ClientToPeer)
                if (links.TryGetValue(peer, out var link)) SendStream(link, peer, clientId);
        }
        for (int i = 0; i < transforms.Count; i++) transforms[i].Fresh = false;
    }

    /// <summary>One link's stream: the fresh transforms its peer does not own, split so each message fits a datagram.</summary>
    private void SendStream(StreamLink link, int peer, ulong? exceptOwner)
    {
        streamEntries.Clear();
        int pieces = 0;
        for (int i = 0; i < transforms.Count; i++)
        {
            var t = transforms[i];
            if (!t.Fresh || t.SpawnedObject is not { IsSpawned: true } obj || obj.OwnerClientId == exceptOwner) continue;
            streamEntries.Add(t);
            // Whole entries run to about 70 bytes: a batch this size stays under the limit.
            if (streamEntries.Count == 5)
            {
                WriteStream(link, peer, pieces++);
                streamEntries.Clear();
            }
        }
        if (streamEntries.Count > 0 || (pieces == 0 && link.AckDue())) WriteStream(link, peer, pieces);
        else if (pieces == 0) link.Idle();
    }

    private void WriteStream(StreamLink link, int peer, int piece)
    {
        scratch.Clear();
        int start = MessageFraming.Begin(scratch, MessageType.Stream);
        link.Write(scratch, streamEntries, valueScratch, piece);
        if (!MessageFraming.End(scratch, start)) return;
        if (scratch.Length > StreamMessageLimit)
            context.Log.Warning($"Network: a stream message of {scratch.Length} bytes is larger than one small datagram.");
        outgoing.Enqueue(peer, NetChannel.UnreliableSequenced, scratch.AsSpan());
    }

    /// <summary>Client: to the server. Server: to every remote client except the object's owner, who has it already.</summary>
    private void SendOnward(NetChannel channel, ulong owner)
    {
        if (!IsServer)
        {
            if (serverPeerId >= 0) outgoing.Enqueue(serverPeerId, channel, scratch.AsSpan());
            return;
        }
        foreach (var (clientId, peer) in clients.ClientToPeer)
            if (clientId != owner) outgoing.Enqueue(peer, channel, scratch.AsSpan());
    }

    /// <summary>Client: starts a server call message; the object's earlier changes go first so the server sees them in order.</summary>
    /// <summary>Server: takes one call from the caller's budget; a call beyond it is refused and counted.</summary>
    public bool TakeCallBudget(Calls.RegisteredServerCall call, ulong caller, string objectName)
    {
        if (call.Budget.TryTake(caller)) return true;
        var limit = call.Budget.Limit;
        Refusals.Refuse(RefusalKind.CallOverLimit, caller,
            $"server call '{call.Name}' on '{objectName}' from client {caller} refused: over its limit of {limit.Burst} at once, {limit.PerSecond:0.##} a second");
        return false;
    }

    public NetWriter BeginServerCall(NetworkObject obj, int behaviour, int call)
    {
        if (obj.DirtyQueued) WriteChangesOf(obj);
        scratch.Clear();
        serverCallStart = MessageFraming.Begin(scratch, MessageType.ServerCall);
        new ServerCallHeader(obj.NetworkObjectId, behaviour, call).Write(scratch);
        return scratch;
    }

    public void EndServerCall()
    {
        if (!MessageFraming.End(scratch, serverCallStart))
        {
            context.Log.Error("A server call's arguments are too large for one message; the call was not sent.");
            return;
        }
        if (serverPeerId >= 0) outgoing.Enqueue(serverPeerId, NetChannel.ReliableOrdered, scratch.AsSpan());
    }
}
