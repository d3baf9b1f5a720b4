namespace Motoville.Ads;

/// <summary>Handed to the initialisation callback: whether an ad server is known to load from.</summary>
public sealed record InitializationStatus(bool HasAdServer);
