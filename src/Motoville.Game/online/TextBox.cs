using Motoville.Engine.Core;

namespace Motoville.Game.online;

/// <summary>Marks a chat line.</summary>
public sealed class TextBox : Component
{
}
