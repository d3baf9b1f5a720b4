namespace Motoville.Engine.Animation;

/// <summary>
/// A move from one state (or from any state) to another. It fires when all of its conditions hold and, when it has an
/// exit time, once the source state's normalised time (time in state ÷ clip length, counting loops) has reached it.
/// The target then fades in over <see cref="BlendTime"/> seconds. A transition with neither a condition nor an exit
/// time is refused, since it would fire every frame.
/// </summary>
public sealed class StateTransition
{
    private readonly AnimationGraph graph;
    private readonly List<TransitionCondition> conditions = new();

    internal StateTransition(AnimationGraph graph, AnimatorState? source, AnimatorState target, float blendTime)
    {
        if (!float.IsFinite(blendTime) || blendTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(blendTime), "Blend time must be 0 or more seconds.");
        this.graph = graph;
        Source = source;
        Target = target;
        BlendTime = blendTime;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Target { get; }

    /// <summary>Cross-fade duration in seconds; 0 switches at once.</summary>
    public float BlendTime { get; }

    /// <summary>Normalised time of the source state from which the transition may fire; null = no exit time.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to. Off by default.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<TransitionCondition> Conditions => conditions;

    public StateTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var p = graph.GetParameter(parameter) ?? throw new ArgumentException($"Graph '{graph.Name}' has no parameter '{parameter}'.", nameof(parameter));
        bool boolish = p.Type is ParameterType.Bool or ParameterType.Trigger;
        bool boolMode = mode is ConditionMode.True or ConditionMode.False;
        if (boolish != boolMode)
            throw new ArgumentException($"Condition {mode} does not apply to {p.Type} parameter '{parameter}'.", nameof(mode));
        if (p.Type == ParameterType.Trigger && mode == ConditionMode.False)
            throw new ArgumentException($"A trigger ('{parameter}') can only be tested for True.", nameof(mode));
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold));
        conditions.Add(new TransitionCondition(p, mode, threshold));
        return this;
    }

    public StateTransition WhenTrue(string parameter) => When(parameter, ConditionMode.True);
    public StateTransition WhenFalse(string parameter) => When(parameter, ConditionMode.False);

    public StateTransition WithExitTime(float normalisedTime)
    {
        if (!float.IsFinite(normalisedTime) || normalisedTime < 0f)
            throw new ArgumentOutOfRangeException(nameof(normalisedTime), "Exit time must be 0 or more.");
        ExitTime = normalisedTime;
        return this;
    }

    internal bool IsUsable => conditions.Count > 0 || ExitTime.HasValue;

    public override string ToString() => $"{Source?.Name ?? "(any)"} -> {Target.Name}";
}
