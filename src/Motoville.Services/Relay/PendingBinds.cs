using System.Collections.Concurrent;
using System.Net;

namespace Motoville.Services.Relay;

/// <summary>
/// Binds waiting on the store, limited in total and per source address so one address cannot take every slot and
/// leave real hosts with "relay busy".
/// </summary>
public sealed class PendingBinds
{
    private readonly ConcurrentDictionary<IPAddress, int> _perAddress = new();
    private readonly int _total;
    private readonly int _perSource;
    private int _count;

    public PendingBinds(int total, int perSource)
    {
        _total = total;
        _perSource = perSource;
    }

    public int Count => Volatile.Read(ref _count);

    /// <returns>null when a slot was taken (call <see cref="Leave"/> later), else why not.</returns>
    public RelayDrop? TryEnter(IPAddress source)
    {
        var mine = _perAddress.AddOrUpdate(source, 1, (_, n) => n + 1);
        if (mine > _perSource)
        {
            Release(source);
            return RelayDrop.SourceBusy;
        }
        if (Interlocked.Increment(ref _count) > _total)
        {
            Interlocked.Decrement(ref _count);
            Release(source);
            return RelayDrop.RelayBusy;
        }
        return null;
    }

    public void Leave(IPAddress source)
    {
        Interlocked.Decrement(ref _count);
        Release(source);
    }

    private void Release(IPAddress source)
    {
        while (_perAddress.TryGetValue(source, out var n))
        {
            if (n <= 1 ? _perAddress.TryRemove(new KeyValuePair<IPAddress, int>(source, n)) : _perAddress.TryUpdate(source, n - 1, n)) return;
        }
    }
}
