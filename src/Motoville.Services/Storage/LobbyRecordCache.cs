using System.Collections.Concurrent;
using Motoville.Services.Lobbies;

namespace Motoville.Services.Storage;

/// <summary>
/// Lobby records this instance has already read, by id. A query's index walk reports each lobby's version and
/// creation time; a record is reused only when both match, so unchanged lobbies are not read and deserialised again
/// on every page while any write (from any instance) bumps the version and forces a fresh read.
/// </summary>
internal sealed class LobbyRecordCache
{
    private readonly ConcurrentDictionary<string, LobbyRecord> _records = new(StringComparer.Ordinal);
    private readonly int _maxEntries;

    public LobbyRecordCache(int maxEntries) => _maxEntries = maxEntries;

    public int Count => _records.Count;

    public LobbyRecord? Get(string id, long version, long createdTicks) =>
        _records.TryGetValue(id, out var record) && record.Version == version && record.Created.UtcTicks == createdTicks ? record : null;

    public void Put(LobbyRecord record)
    {
        // Deleted lobbies linger until the bound is reached; starting afresh then is cheaper than tracking age.
        if (_records.Count >= _maxEntries) _records.Clear();
        _records[record.Id] = record;
    }

    public void Forget(string id) => _records.TryRemove(id, out _);
}
