using Motoville.Engine.Core;

namespace Motoville.Game.menus;

/// <summary>A marker kept in the scenes; it does nothing.</summary>
public sealed class skill : Behaviour
{
}
