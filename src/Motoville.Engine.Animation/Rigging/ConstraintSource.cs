using Motoville.Engine.Core;

namespace Motoville.Engine.Animation.Rigging;

/// <summary>One weighted source of a <see cref="MultiParent"/> constraint.</summary>
public sealed class ConstraintSource
{
    private float weight;

    public ConstraintSource(Transform? transform, float weight = 1f)
    {
        Transform = transform;
        Weight = weight;
    }

    public Transform? Transform { get; set; }

    /// <summary>0…1; values outside are clamped, NaN reads as 0.</summary>
    public float Weight
    {
        get => weight;
        set => weight = RigConstraint.ClampWeight(value);
    }
}
