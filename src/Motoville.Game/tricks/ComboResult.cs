namespace Motoville.Game.Tricks;

/// <summary>A banked combo: its points after the multiplier, the multiplier and how many tricks it chained.</summary>
public readonly record struct ComboResult(int Points, int Multiplier, int Count);
