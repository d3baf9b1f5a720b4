/*
 * Pairs transport peer ids with client ids in two dictionaries that mirror each other, so lookups
 * run either way; adding and removing touch both.
 */
namespace Motoville.Net.Session;

/// <summary>Server side: which transport peer is which client. Client ids are the server's, never the peer's word.</summary>
internal sealed class ClientTable
{
    private readonly Dictionary<int, ulong> byPeer = new();
    private readonly Dictionary<ulong, int> byClient = new();

    public int Count => byPeer.Count;

    public Dictionary<ulong, int>.KeyCollection ClientIds => byClient.Keys;

    /// <summary>
    /// The live dictionary, not a copy: adding a client while a caller enumerates it makes the
    /// enumeration throw.
    /// </summary>
    public Dictionary<ulong, int> ClientToPeer => byClient;

    /// <summary>
    /// Expects both ids to be new; a repeated one would leave a stale entry on the other side.
    /// </summary>
    public void Add(int peerId, ulong clientId)
    {
        byPeer[peerId] = clientId;
        byClient[clientId] = peerId;
    }

    public bool TryGetClient(int peerId, out ulong clientId) => byPeer.TryGetValue(peerId, out clientId);

    public bool TryGetPeer(ulong clientId, out int peerId) => byClient.TryGetValue(clientId, out peerId);

    public bool Contains(ulong clientId) => byClient.ContainsKey(clientId);

    public bool RemovePeer(int peerId, out ulong clientId)
    {
        if (!byPeer.Remove(peerId, out clientId)) return false;
        byClient.Remove(clientId);
        return true;
    }

    public void Clear()
    {
        byPeer.Clear();
        byClient.Clear();
    }
}
