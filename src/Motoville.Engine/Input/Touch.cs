using System.Numerics;

namespace Motoville.Engine.Input;

/// <summary>One finger (or the mouse, finger 0) in screen pixels, origin at the top left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
