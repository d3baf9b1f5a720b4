using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Net;

namespace Motoville.Game.online;

/// <summary>
/// On the server (host included), gives every connected peer one networked object carrying
/// <see cref="persomagemrespaaw"/>, owned by that peer, so each peer asks for exactly one bike. It follows whichever
/// network manager is running, started by whom it may be; clients and a ride without network do nothing.
/// </summary>
public sealed class PlayerSlots : Behaviour
{
    /// <summary>Registered id of the networked object that carries a peer's spawn request.</summary>
    public string slotTemplateId = "";

    private readonly Dictionary<ulong, NetworkObject> slots = new();
    private NetworkManager? manager;
    private bool serving;

    /// <summary>The spawn-request object handed to a client, or null.</summary>
    public NetworkObject? SlotOf(ulong clientId) => slots.TryGetValue(clientId, out var s) && s.IsSpawned ? s : null;

    protected override void OnFrame()
    {
        var current = NetworkManager.Singleton;
        if (!ReferenceEquals(current, manager)) Follow(current);
        bool isServer = manager is { IsServer: true };
        if (isServer == serving) return;
        serving = isServer;
        slots.Clear();
        // Peers already connected when the server came up (the host's own client) get theirs now, later ones on connect.
        if (serving) foreach (var id in manager!.ConnectedClientIds) Give(id);
    }

    protected override void OnDestroyed() => Follow(null);

    private void Follow(NetworkManager? next)
    {
        if (manager is not null)
        {
            manager.OnClientConnected -= Give;
            manager.OnClientDisconnected -= Forget;
        }
        manager = next;
        serving = false;
        slots.Clear();
        if (next is null) return;
        next.OnClientConnected += Give;
        next.OnClientDisconnected += Forget;
    }

    private void Give(ulong clientId)
    {
        if (!serving || manager is not { IsServer: true } m) return;
        if (SlotOf(clientId) is not null) return;
        var slot = m.Instantiate(slotTemplateId, Vector3.Zero, Quaternion.Identity);
        if (slot is null) return;
        slot.SpawnWithOwnership(clientId);
        if (!slot.IsSpawned)
        {
            GameObject.Destroy(slot.GameObject);
            return;
        }
        slots[clientId] = slot;
    }

    // The library despawns what the peer owned; only the bookkeeping goes here.
    private void Forget(ulong clientId) => slots.Remove(clientId);
}
