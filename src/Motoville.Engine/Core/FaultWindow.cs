namespace Motoville.Engine.Core;

/// <summary>
/// Counts the exceptions of one component or system in a sliding ten-second window, so the first few are logged in
/// full and the rest only counted.
/// </summary>
internal struct FaultWindow
{
    public const long WindowMs = 10_000;
    public const int LoggedInFull = 3;

    private long start;
    private bool started;

    /// <summary>Exceptions counted in the current window, this one included.</summary>
    public int Count { get; private set; }

    /// <summary>Counts one exception at <paramref name="now"/> ms; <paramref name="unlogged"/> is how many the window
    /// that just closed counted beyond those logged in full (0 while the window is still open).</summary>
    public void Record(long now, out int unlogged)
    {
        unlogged = 0;
        if (!started || now - start >= WindowMs)
        {
            if (Count > LoggedInFull) unlogged = Count - LoggedInFull;
            start = now;
            started = true;
            Count = 0;
        }
        Count++;
    }

    /// <summary>Whether this exception is among the first few of its window, logged in full.</summary>
    public readonly bool LogInFull => Count <= LoggedInFull;

    public void Reset()
    {
        started = false;
        Count = 0;
    }
}
