using Motoville.Engine.Maths;

namespace Motoville.Game.Replays;

/// <summary>One slot of a replayed bike: the part mounted there and its two paints.</summary>
public readonly record struct ReplayPart(int Active, Color4 Primary, Color4 Secondary);
