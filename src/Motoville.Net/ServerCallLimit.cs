namespace Motoville.Net;

/// <summary>
/// How often one caller may run a server call: at most <see cref="Burst"/> calls at once, refilled at
/// <see cref="PerSecond"/> calls a second (real time). Calls beyond it are refused and counted.
/// </summary>
public readonly record struct ServerCallLimit
{
    /// <summary>What a call gets when its component declares nothing: enough for any button a player presses.</summary>
    public static readonly ServerCallLimit Default = new(10, 5f);

    public ServerCallLimit(int burst, float perSecond)
    {
        if (burst < 1) throw new ArgumentOutOfRangeException(nameof(burst), burst, "At least one call.");
        if (!float.IsFinite(perSecond) || perSecond < 0f) throw new ArgumentOutOfRangeException(nameof(perSecond), perSecond, "A finite rate of at least 0.");
        Burst = burst;
        PerSecond = perSecond;
    }

    public int Burst { get; }
    public float PerSecond { get; }
}
