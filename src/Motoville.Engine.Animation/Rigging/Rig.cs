using Motoville.Engine.Core;

namespace Motoville.Engine.Animation.Rigging;

/// <summary>
/// A set of constraints solved after animation, each frame: every enabled <see cref="RigConstraint"/> on this object
/// or below it (and not under a nested rig) in hierarchy order, depth first. <see cref="Weight"/> scales all of them.
/// <para>Constraints blend from the pose the bones have when the rig is solved: with an animator driving the bones
/// that is this frame's animated pose; with no animator, it is whatever pose the bones were left in (including the
/// previous frame's constrained result), so a partial weight then eases further toward the solution every frame.</para>
/// </summary>
public sealed class Rig : Behaviour
{
    private readonly List<RigConstraint> constraints = new();
    private float weight = 1f;
    private bool dirty = true;

    /// <summary>0…1; values outside are clamped, NaN reads as 0.</summary>
    public float Weight
    {
        get => weight;
        set => weight = RigConstraint.ClampWeight(value);
    }

    /// <summary>The enabled constraints solved, in order.</summary>
    public IReadOnlyList<RigConstraint> Constraints
    {
        get { if (dirty) Collect(); return constraints; }
    }

    /// <summary>Looks for the constraints again on the next solve (constraints being enabled or disabled do this themselves).</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>Solves every constraint once at the rig's weight.</summary>
    public void Evaluate()
    {
        if (dirty) Collect();
        if (weight <= 0f) return;
        for (int i = 0; i < constraints.Count; i++)
        {
            var c = constraints[i];
            if (!c.IsActiveAndEnabled) continue;
            float w = weight * c.Weight;
            if (w > 0f) c.Solve(w);
        }
    }

    protected override void OnEnabled()
    {
        dirty = true;
        AnimationSystem.For(Context).Register(this);
    }

    protected override void OnDisabled() => AnimationSystem.For(Context).Unregister(this);

    private void Collect()
    {
        constraints.Clear();
        foreach (var c in GameObject.GetComponentsInChildren<RigConstraint>())
            if (c.Enabled && ReferenceEquals(c.GetComponentInParent<Rig>(includeInactive: true), this)) constraints.Add(c);
        dirty = false;
    }
}
