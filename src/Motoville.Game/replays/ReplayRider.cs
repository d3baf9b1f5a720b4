namespace Motoville.Game.Replays;

/// <summary>
/// Who a replay's rider was: their name, their bike's template, their clothes (packed, digits only) and their bike's
/// parts and paint (<see cref="ReplayLook"/>); the last two empty when not kept.
/// </summary>
public sealed record ReplayRider(string Name, string BikeTemplate, string Clothes = "", string Look = "");
