using Motoville.Engine.Core;

namespace Motoville.Game.content.scenes;

/// <summary>How many bot riders and walkers the "RideBench" scene brings, and how many of the riders crash.</summary>
public sealed class RideBenchOptions : EngineSystem
{
    public const int MaxBikes = 64;
    public const int MaxPedestrians = 400;
    public const int DefaultBikes = 8;
    public const int DefaultPedestrians = 30;

    private int bikes = DefaultBikes;
    private int pedestrians = DefaultPedestrians;
    private int? crashed;

    public int Bikes
    {
        get => bikes;
        set => bikes = value is >= 1 and <= MaxBikes ? value : throw new ArgumentOutOfRangeException(nameof(Bikes), value, $"between 1 and {MaxBikes}");
    }

    public int Pedestrians
    {
        get => pedestrians;
        set => pedestrians = value is >= 0 and <= MaxPedestrians ? value : throw new ArgumentOutOfRangeException(nameof(Pedestrians), value, $"between 0 and {MaxPedestrians}");
    }

    /// <summary>Riders thrown off soon after the start and left lying as ragdolls; half the riders unless set.</summary>
    public int Crashed
    {
        get => Math.Min(crashed ?? bikes / 2, bikes - 1);
        set => crashed = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(Crashed), value, "not negative");
    }

    public static RideBenchOptions For(EngineContext ctx) => ctx.GetOrAddSystem(() => new RideBenchOptions());
}
