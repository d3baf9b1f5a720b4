namespace Motoville.Game.Replays;

/// <summary>Who a replay's rider was: their name and their bike's template.</summary>
public sealed record ReplayRider(string Name, string BikeTemplate);
