namespace Motoville.Game.Replays;

/// <summary>Who a replay's rider was: their name, their bike's template and their clothes (packed, digits only; empty when not kept).</summary>
public sealed record ReplayRider(string Name, string BikeTemplate, string Clothes = "");
