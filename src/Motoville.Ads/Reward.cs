namespace Motoville.Ads;

/// <summary>What a rewarded ad grants once it has been shown to its end.</summary>
public sealed record Reward(string Type, double Amount);
