namespace Motoville.Game.Tricks;

/// <summary>
/// How one trick family scores: nothing below <see cref="MinSeconds"/>, then points for each second held and for
/// each metre covered (or climbed, for air).
/// </summary>
public sealed record TrickRate(float MinSeconds, float PerSecond, float PerMetre = 0f);
