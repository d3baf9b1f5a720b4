#if SERVICES_CLIENT
namespace Motoville.Services.Client.Relay.Wire;
#else
namespace Motoville.Services.Relay.Wire;
#endif

/// <summary>
/// Sliding window over 64-bit packet counters: accepts each counter at most once and rejects counters
/// that fell more than <see cref="Size"/> behind the newest one. Check first, mark only after the packet authenticated.
/// </summary>
public sealed class ReplayWindow
{
    public const int Size = 1024;
    private const int Words = Size / 64;
    private readonly ulong[] _bits = new ulong[Words];
    private ulong _highest;
    private bool _any;

    public bool IsFresh(ulong counter)
    {
        if (!_any || counter > _highest) return true;
        var behind = _highest - counter;
        if (behind >= Size) return false;
        return (_bits[Index(counter)] & Bit(counter)) == 0;
    }

    public void Mark(ulong counter)
    {
        if (!_any)
        {
            _any = true;
            _highest = counter;
        }
        else if (counter > _highest)
        {
            var advance = counter - _highest;
            if (advance >= Size)
            {
                Array.Clear(_bits);
            }
            else
            {
                // Clear the slots the window slides over so they read as unseen.
                for (var c = _highest + 1; c <= counter; c++) _bits[Index(c)] &= ~Bit(c);
            }
            _highest = counter;
        }
        _bits[Index(counter)] |= Bit(counter);
    }

    private static int Index(ulong counter) => (int)(counter / 64 % Words);
    private static ulong Bit(ulong counter) => 1UL << (int)(counter % 64);
}
