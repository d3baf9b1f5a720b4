namespace Motoville.Engine.Animation;

/// <summary>How a position track blends between two keys.</summary>
public enum PositionInterpolation
{
    /// <summary>Straight line between keys.</summary>
    Linear,

    /// <summary>Hermite curve through the keys with tangents from the neighbouring keys (smooth at each key).</summary>
    Smooth,
}
