namespace Motoville.Game.Tricks;

/// <summary>One bike's personal bests: best banked combo (points), longest wheelie (seconds and metres), highest air (m).</summary>
public sealed record BikeBests
{
    public int BestCombo { get; init; }
    public float LongestWheelie { get; init; }
    public float LongestWheelieMetres { get; init; }
    public float HighestAir { get; init; }

    public static BikeBests None { get; } = new();
}
