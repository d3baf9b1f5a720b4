using Motoville.Engine.Core;

namespace Motoville.Engine.Animation.Rigging;

/// <summary>
/// Base of the constraints a <see cref="Rig"/> solves after animation. A constraint is solved only while it is
/// enabled on an active object below a rig; its effective weight is the rig's weight × <see cref="Weight"/>.
/// </summary>
public abstract class RigConstraint : Behaviour
{
    private float weight = 1f;
    private Rig? rig;
    private bool warned;

    /// <summary>0…1; values outside are clamped, NaN reads as 0.</summary>
    public float Weight
    {
        get => weight;
        set => weight = ClampWeight(value);
    }

    /// <summary>Applies the constraint, blending from the current pose by <paramref name="weight"/> (0 &lt; weight ≤ 1).</summary>
    protected internal abstract void Solve(float weight);

    internal static float ClampWeight(float value) => value > 0f ? (value < 1f ? value : 1f) : 0f;

    protected override void OnEnabled()
    {
        rig = GetComponentInParent<Rig>(includeInactive: true);
        rig?.MarkDirty();
    }

    protected override void OnDisabled()
    {
        rig?.MarkDirty();
        rig = null;
    }

    /// <summary>Logs a setup problem once per constraint, so a broken rig does not flood the log every frame.</summary>
    protected void WarnOnce(string message)
    {
        if (warned) return;
        warned = true;
        Context.Log.Warning($"{GetType().Name} on '{GameObject.Name}': {message}");
    }

    /// <summary>Clears the once-only warning after the setup changed.</summary>
    protected void ResetWarning() => warned = false;
}
