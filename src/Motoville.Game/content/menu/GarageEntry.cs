using Motoville.Game.content.bikes;

namespace Motoville.Game.content.menu;

/// <summary>One authored garage entry: the bike, whether it needs the subscribe unlock, and its offer panel.</summary>
public sealed record GarageEntry(BikeModel Model, bool NeedToUnlock, int Panel);
