namespace Motoville.Engine.Physics;

/// <summary>What a joint lets one axis do.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
