using Motoville.Engine.Core;
using Motoville.Net.Serialization;
using Motoville.Net.Session;

namespace Motoville.Net;

/// <summary>
/// Makes its object (the root of a networked template) exist on every peer. Only the server spawns and despawns;
/// clients build their copy from the template registered under <see cref="TemplateId"/>, with the pose and every
/// variable's current value. The owner writes the object's variables and calls its server calls.
/// </summary>
public sealed class NetworkObject : Behaviour
{
    private readonly List<NetworkBehaviour> behaviours = new();
    private readonly List<NetworkVariableBase> streamed = new();

    /// <summary>Stable id of the template this object is built from, the same on every peer.</summary>
    public string TemplateId { get; set; } = "";

    /// <summary>False keeps the spawned object alive across scene loads.</summary>
    public bool DestroyWithScene { get; set; } = true;

    public ulong NetworkObjectId { get; private set; }
    public ulong OwnerClientId { get; private set; }
    public bool IsPlayerObject { get; private set; }
    public bool IsSpawned => Session is not null;
    public bool IsOwner => Session is { } s && s.LocalClientId == OwnerClientId;
    public bool IsLocalPlayer => IsPlayerObject && IsOwner;
    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;

    internal NetSession? Session { get; private set; }
    internal ulong LocalClientId => Session?.LocalClientId ?? NetworkManager.ServerClientId;
    internal IReadOnlyList<NetworkBehaviour> Behaviours => behaviours;
    internal uint Schema { get; private set; }
    internal bool DirtyQueued { get; set; }

    /// <summary>
    /// The transform whose stream entries carry <see cref="StreamedVariables"/>: the first one of the object. Null when
    /// the object has none; then every variable goes as a reliable change.
    /// </summary>
    internal NetworkTransform? StreamCarrier { get; private set; }

    /// <summary>Variables that follow the pose clock, in component and registration order, sent with the carrier's pose.</summary>
    internal IReadOnlyList<NetworkVariableBase> StreamedVariables => streamed;

    /// <summary>Owner: a streamed variable changed since the last tick's stream.</summary>
    internal bool StreamChanged { get; set; }

    /// <summary>Server only: spawns the object owned by the server.</summary>
    public void Spawn(bool destroyWithScene = true) => SpawnAs(NetworkManager.ServerClientId, false, destroyWithScene);

    /// <summary>Server only: spawns the object owned by a client.</summary>
    public void SpawnWithOwnership(ulong clientId, bool destroyWithScene = true) => SpawnAs(clientId, false, destroyWithScene);

    /// <summary>Server only: spawns the object as a client's player object; it is despawned when that client leaves.</summary>
    public void SpawnAsPlayerObject(ulong clientId, bool destroyWithScene = true) => SpawnAs(clientId, true, destroyWithScene);

    /// <summary>Server only: removes the object from every peer; clients always destroy their copy.</summary>
    public void Despawn(bool destroy = true)
    {
        var s = Session;
        if (s is null) { Context.Log.Warning($"Despawn of '{GameObject.Name}' ignored: it is not spawned."); return; }
        if (!s.IsServer) { Context.Log.Error($"Despawn of '{GameObject.Name}' refused: only the server despawns."); return; }
        s.Despawn(this, destroy);
    }

    private void SpawnAs(ulong owner, bool asPlayer, bool destroyWithScene)
    {
        var manager = NetworkManager.For(Context);
        var s = manager?.Session;
        if (s is null || !s.IsServer)
        {
            Context.Log.Error($"Spawn of '{GameObject.Name}' refused: only a running server spawns.");
            return;
        }
        if (IsSpawned) { Context.Log.Warning($"'{GameObject.Name}' is already spawned."); return; }
        if (string.IsNullOrEmpty(TemplateId) || Context.Templates.Get(TemplateId) is null)
        {
            Context.Log.Error($"Spawn of '{GameObject.Name}' refused: template id '{TemplateId}' is not registered, clients could not build it.");
            return;
        }
        if (Transform.Parent is not null)
        {
            Context.Log.Error($"Spawn of '{GameObject.Name}' refused: a networked object must be a root object.");
            return;
        }
        DestroyWithScene = destroyWithScene;
        s.Spawn(this, owner, asPlayer);
    }

    /// <summary>Finds the networked components (in hierarchy order, the same on every peer) and fingerprints their layout.</summary>
    internal void CollectBehaviours()
    {
        behaviours.Clear();
        behaviours.AddRange(GameObject.GetComponentsInChildren<NetworkBehaviour>(true));
        CollectStreamed();
        uint hash = 2166136261;
        foreach (var b in behaviours)
        {
            hash = Fnv(hash, b.GetType().FullName ?? "");
            foreach (var v in b.Variables)
            {
                hash = Fnv(Fnv(hash, v.Name), v.ValueType.FullName ?? "");
                if (v.Streamed) hash = Fnv(hash, "streamed");
            }
            foreach (var c in b.ServerCalls)
            {
                hash = Fnv(hash, c.Name);
                foreach (var t in c.ArgumentTypes) hash = Fnv(hash, t.FullName ?? "");
            }
        }
        Schema = hash;
    }

    private void CollectStreamed()
    {
        foreach (var v in streamed) v.Streamed = false;
        streamed.Clear();
        StreamCarrier = null;
        foreach (var b in behaviours)
            if (b is NetworkTransform t) { StreamCarrier = t; break; }
        if (StreamCarrier is null) return;
        foreach (var b in behaviours)
            foreach (var v in b.Variables)
                if (v.FollowsPoseClock && streamed.Count < 64)
                {
                    v.Streamed = true;
                    streamed.Add(v);
                }
    }

    internal void Bind(NetSession session, ulong objectId, ulong owner, bool isPlayer)
    {
        Session = session;
        NetworkObjectId = objectId;
        OwnerClientId = owner;
        IsPlayerObject = isPlayer;
        GameObject.SurvivesSceneLoad = !DestroyWithScene;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].SpawnedObject = this;
            behaviours[i].BehaviourIndex = i;
        }
    }

    internal void Unbind()
    {
        Session = null;
        DirtyQueued = false;
        StreamChanged = false;
        foreach (var b in behaviours)
        {
            b.SpawnedObject = null;
            foreach (var v in b.Variables) v.Dirty = false;
        }
    }

    internal void MarkDirty()
    {
        if (DirtyQueued || Session is null) return;
        DirtyQueued = true;
        Session.QueueDirty(this);
    }

    /// <summary>Every variable of every component, in order: what a late joiner needs.</summary>
    internal void WriteState(NetWriter w)
    {
        w.WriteVarUInt((ulong)behaviours.Count);
        foreach (var b in behaviours)
        {
            w.WriteVarUInt((ulong)b.Variables.Count);
            foreach (var v in b.Variables) v.WriteValue(w);
        }
    }

    internal void ReadState(ref NetReader r, List<NetworkVariableBase> touched, List<NetworkVariableBase> refused)
    {
        int count = r.ReadVarInt(Protocol.ServerCallHeader.MaxBehaviours);
        if (count != behaviours.Count) throw new NetFormatException($"{count} components, the template has {behaviours.Count}");
        foreach (var b in behaviours)
        {
            int vars = r.ReadVarInt(NetworkBehaviour.MaxVariables);
            if (vars != b.Variables.Count) throw new NetFormatException($"{vars} variables on {b.GetType().Name}, expected {b.Variables.Count}");
            foreach (var v in b.Variables)
            {
                if (v.ReadPending(ref r)) touched.Add(v);
                else refused.Add(v);
            }
        }
        if (!r.AtEnd) throw new NetFormatException("bytes after the object state");
    }

    /// <summary>The changed variables since the last send, as (component, bit mask, values) entries. False when none.</summary>
    internal bool WriteChanges(NetWriter w)
    {
        bool any = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var vars = behaviours[i].Variables;
            ulong mask = 0;
            for (int j = 0; j < vars.Count; j++)
                if (vars[j].Dirty && !vars[j].Streamed) mask |= 1UL << j;
            if (mask == 0) continue;
            any = true;
            w.WriteVarUInt((ulong)i);
            w.WriteVarUInt(mask);
            for (int j = 0; j < vars.Count; j++)
            {
                if ((mask & (1UL << j)) == 0) continue;
                vars[j].Dirty = false;
                vars[j].WriteValue(w);
            }
        }
        DirtyQueued = false;
        return any;
    }

    /// <summary>Reads change entries; values that fail their variable's check are set aside in <paramref name="refused"/>.</summary>
    internal void ReadChanges(ref NetReader r, List<NetworkVariableBase> touched, List<NetworkVariableBase> refused)
    {
        while (!r.AtEnd)
        {
            ulong index = r.ReadVarUInt();
            if (index >= (ulong)behaviours.Count) throw new NetFormatException($"component index {index} of {behaviours.Count}");
            var vars = behaviours[(int)index].Variables;
            ulong mask = r.ReadVarUInt();
            if (mask == 0 || (vars.Count < 64 && mask >> vars.Count != 0)) throw new NetFormatException($"variable mask {mask:x} for {vars.Count} variables");
            for (int j = 0; j < vars.Count; j++)
            {
                if ((mask & (1UL << j)) == 0) continue;
                if (vars[j].ReadPending(ref r)) touched.Add(vars[j]);
                else refused.Add(vars[j]);
            }
        }
    }

    protected override void OnDestroyed() => Session?.ObjectDestroyed(this);

    private static uint Fnv(uint hash, string text)
    {
        foreach (char c in text)
        {
            hash ^= c;
            hash *= 16777619;
        }
        hash ^= 0xFF;
        return hash * 16777619;
    }
}
