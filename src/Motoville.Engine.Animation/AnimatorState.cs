namespace Motoville.Engine.Animation;

/// <summary>A state of an <see cref="AnimationGraph"/>: the clip it plays and how fast.</summary>
public sealed class AnimatorState
{
    private readonly List<StateTransition> transitions = new();
    private readonly AnimationGraph graph;

    internal AnimatorState(AnimationGraph graph, string name, AnimationClip? clip, int index)
    {
        this.graph = graph;
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }

    /// <summary>The clip played in this state; a state without a clip holds the bind pose and reports no clip.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback rate of the clip (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>When set, the rate is also multiplied by this float parameter every frame.</summary>
    public AnimatorParameter? SpeedParameter { get; private set; }

    public IReadOnlyList<StateTransition> Transitions => transitions;

    /// <summary>Multiplies the state's rate by a float parameter.</summary>
    public AnimatorState WithSpeedParameter(string parameterName)
    {
        var p = graph.GetParameter(parameterName) ?? throw new ArgumentException($"Graph '{graph.Name}' has no parameter '{parameterName}'.", nameof(parameterName));
        if (p.Type != ParameterType.Float) throw new ArgumentException($"Speed parameter '{parameterName}' must be a float.", nameof(parameterName));
        SpeedParameter = p;
        return this;
    }

    public AnimatorState WithSpeed(float speed)
    {
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), "State speed must be finite.");
        Speed = speed;
        return this;
    }

    /// <summary>Adds a transition from this state to <paramref name="target"/> that cross-fades over <paramref name="blendTime"/> seconds.</summary>
    public StateTransition To(string target, float blendTime = 0.25f)
    {
        var t = new StateTransition(graph, this, graph.GetStateOrThrow(target), blendTime);
        transitions.Add(t);
        return t;
    }

    /// <summary>Length of one play-through in seconds (1 when there is no clip).</summary>
    internal float CycleLength => Clip?.Length ?? 1f;

    public override string ToString() => Name;
}
