using Motoville.Engine.Core;

namespace Motoville.Game.pedestrians;

/// <summary>Marks a waypoint of a walking route while authoring; <see cref="inicio"/> marks the route's start. Does nothing at run time.</summary>
public sealed class awaypoint : Component
{
    public bool inicio;
}
