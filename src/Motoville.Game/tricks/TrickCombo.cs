namespace Motoville.Game.Tricks;

/// <summary>
/// Chains finished tricks into a combo. The combo stays open while a trick is in progress or the last one ended
/// less than the table's window ago; when the window runs out it is banked as the sum of its tricks times the
/// multiplier (the trick count, capped). A crash loses whatever is open.
/// </summary>
public sealed class TrickCombo
{
    private readonly TrickTable table;
    private readonly List<Trick> running = new(32);
    private readonly List<string> bankedNames = new(64);
    private int sum;
    private float idle;

    public TrickCombo(TrickTable table) => this.table = table;

    /// <summary>Raised when a combo is banked.</summary>
    public event Action<ComboResult, IReadOnlyList<Trick>>? Banked;

    /// <summary>Raised when a trick joins the running combo.</summary>
    public event Action<Trick>? Added;

    /// <summary>Raised when an open combo is lost (points it would have banked).</summary>
    public event Action<int>? Lost;

    /// <summary>Total banked score.</summary>
    public long Score { get; private set; }

    /// <summary>The best banked combo so far.</summary>
    public int BestCombo { get; private set; }

    /// <summary>The tricks of the running combo, in the order they finished.</summary>
    public IReadOnlyList<Trick> Running => running;

    /// <summary>Every banked trick's name, in order.</summary>
    public IReadOnlyList<string> BankedNames => bankedNames;

    public int Multiplier => Math.Min(running.Count, Math.Max(1, table.MaxMultiplier));

    /// <summary>The running combo's value if it banked now.</summary>
    public int Value => running.Count == 0 ? 0 : SafeMultiply(sum, Multiplier);

    /// <summary>Seconds left before the running combo banks (the full window while a trick is in progress).</summary>
    public float WindowLeft => running.Count == 0 ? 0f : Math.Max(0f, table.ComboWindow - idle);

    public void Add(in Trick trick)
    {
        if (trick.Points <= 0) return;
        running.Add(trick);
        sum = (int)Math.Min(int.MaxValue, (long)sum + trick.Points);
        idle = 0f;
        Added?.Invoke(trick);
    }

    /// <summary>Advances the window by <paramref name="dt"/> seconds; <paramref name="inProgress"/> holds it open.</summary>
    public void Tick(float dt, bool inProgress)
    {
        if (running.Count == 0) return;
        if (inProgress || !float.IsFinite(dt) || dt < 0f) { if (inProgress) idle = 0f; return; }
        idle += dt;
        if (idle >= table.ComboWindow) Bank();
    }

    /// <summary>Banks the running combo now (the ride ends, say).</summary>
    public void Bank()
    {
        if (running.Count == 0) return;
        var result = new ComboResult(Value, Multiplier, running.Count);
        Score += result.Points;
        if (result.Points > BestCombo) BestCombo = result.Points;
        foreach (var t in running) bankedNames.Add(t.Name);
        Banked?.Invoke(result, running);
        Clear();
    }

    /// <summary>The rider came off: the running combo is gone.</summary>
    public void Lose()
    {
        if (running.Count == 0) return;
        int value = Value;
        Clear();
        Lost?.Invoke(value);
    }

    private void Clear()
    {
        running.Clear();
        sum = 0;
        idle = 0f;
    }

    private static int SafeMultiply(int a, int b) => (int)Math.Min(int.MaxValue, (long)a * b);
}
