namespace Motoville.Ads;

/// <summary>What an impression earned, in millionths of the currency. House ads earn nothing.</summary>
public readonly record struct AdValue(long ValueMicros, string CurrencyCode);
