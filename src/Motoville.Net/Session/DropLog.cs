using Motoville.Engine.Logging;

namespace Motoville.Net.Session;

/// <summary>Logs dropped messages without letting a flood of bad packets flood the log: a few lines a second, then a count.</summary>
internal sealed class DropLog(GameLog log)
{
    private const int LinesPerSecond = 10;
    private long windowStart = Environment.TickCount64;
    private int inWindow;

    public long Total { get; private set; }

    public void Drop(ulong sender, string what)
    {
        Total++;
        long now = Environment.TickCount64;
        if (now - windowStart >= 1000)
        {
            if (inWindow > LinesPerSecond) log.Warning($"Network: {inWindow - LinesPerSecond} more bad messages dropped.");
            windowStart = now;
            inWindow = 0;
        }
        if (++inWindow <= LinesPerSecond) log.Warning($"Network: dropped a message from client {sender}: {what}");
    }
}
