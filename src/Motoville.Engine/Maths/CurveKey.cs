namespace Motoville.Engine.Maths;

/// <summary>
/// One key of a <see cref="Curve"/>: the value at a time and the slopes (value per second) arriving at and leaving it.
/// An infinite slope on either side of a segment makes that segment a step that holds the earlier key's value.
/// </summary>
public readonly record struct CurveKey(float Time, float Value, float InTangent, float OutTangent)
{
    /// <summary>A key with the same slope on both sides.</summary>
    public CurveKey(float time, float value, float tangent = 0f) : this(time, value, tangent, tangent) { }
}
