namespace Motoville.Engine.Physics;

/// <summary>Whether a joint that drifted too far is snapped back after the step.</summary>
public enum JointProjectionMode
{
    None,
    PositionAndRotation,
}
