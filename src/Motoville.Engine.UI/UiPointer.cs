using System.Numerics;

namespace Motoville.Engine.UI;

/// <summary>One finger (or the mouse) as a control sees it, in screen pixels.</summary>
public readonly record struct UiPointer(int FingerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, float Scale);
