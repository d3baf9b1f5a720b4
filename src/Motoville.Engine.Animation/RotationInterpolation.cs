namespace Motoville.Engine.Animation;

/// <summary>How a rotation track blends between two keys.</summary>
public enum RotationInterpolation
{
    /// <summary>Constant angular speed between keys.</summary>
    Spherical,

    /// <summary>Normalised linear blend: cheaper, slightly uneven speed on wide key gaps.</summary>
    NormalisedLinear,
}
