namespace Motoville.Engine.Physics;

/// <summary>Whether a fast body is swept between steps so it does not pass through thin walls.</summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
