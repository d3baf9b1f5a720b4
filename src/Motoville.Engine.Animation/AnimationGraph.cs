namespace Motoville.Engine.Animation;

/// <summary>
/// The authored part of an animation controller: parameters, states with their clips, and transitions. Built once in
/// code and shared by every <see cref="Animator"/> that plays it; each animator keeps its own parameter values and
/// playing state.
/// <code>
/// var graph = new AnimationGraph("Rider");
/// graph.AddFloat("Speed");
/// graph.AddState("MotoIdle", idleClip);
/// graph.AddState("MotoIdleToStart", startClip);
/// graph.GetState("MotoIdle")!.To("MotoIdleToStart", 0.2f).When("Speed", ConditionMode.Greater, 0.5f);
/// </code>
/// The first state added is the default state unless <see cref="DefaultState"/> is set.
/// </summary>
public sealed class AnimationGraph
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    private readonly List<StateTransition> anyStateTransitions = new();
    private readonly List<AnimationClip> clips = new();
    private AnimatorState? defaultState;

    /// <summary>Changes with every added state or parameter, so animators know to bind again.</summary>
    internal int Revision { get; private set; }

    public AnimationGraph(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<StateTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Every distinct clip used by a state, in order of first use.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Entered when an animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set
        {
            if (value is not null && !states.Contains(value)) throw new ArgumentException("The state belongs to another graph.", nameof(value));
            defaultState = value;
        }
    }

    public AnimatorParameter AddFloat(string name, float defaultValue = 0f) => AddParameter(name, ParameterType.Float, defaultValue);
    public AnimatorParameter AddInt(string name, int defaultValue = 0) => AddParameter(name, ParameterType.Int, defaultValue);
    public AnimatorParameter AddBool(string name, bool defaultValue = false) => AddParameter(name, ParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorParameter AddTrigger(string name) => AddParameter(name, ParameterType.Trigger, 0f);

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (statesByName.ContainsKey(name)) throw new ArgumentException($"Graph '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, clip, states.Count).WithSpeed(speed);
        states.Add(s);
        statesByName.Add(name, s);
        if (clip is not null && !clips.Contains(clip)) clips.Add(clip);
        Revision++;
        return s;
    }

    /// <summary>A transition that may fire from whichever state is playing (checked before the state's own).</summary>
    public StateTransition AddAnyStateTransition(string target, float blendTime = 0.25f)
    {
        var t = new StateTransition(this, null, GetStateOrThrow(target), blendTime);
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? GetState(string name) => statesByName.GetValueOrDefault(name);
    public AnimatorParameter? GetParameter(string name) => parametersByName.GetValueOrDefault(name);

    internal AnimatorState GetStateOrThrow(string name) =>
        GetState(name) ?? throw new ArgumentException($"Graph '{Name}' has no state '{name}'.", nameof(name));

    /// <summary>Throws when the graph cannot be played: no states, or a transition that would fire every frame.</summary>
    public void Validate()
    {
        if (states.Count == 0) throw new InvalidOperationException($"Graph '{Name}' has no states.");
        foreach (var t in anyStateTransitions)
            if (!t.IsUsable) throw new InvalidOperationException($"Graph '{Name}': transition {t} has neither a condition nor an exit time.");
        foreach (var s in states)
            foreach (var t in s.Transitions)
                if (!t.IsUsable) throw new InvalidOperationException($"Graph '{Name}': transition {t} has neither a condition nor an exit time.");
    }

    private AnimatorParameter AddParameter(string name, ParameterType type, float defaultValue)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parametersByName.ContainsKey(name)) throw new ArgumentException($"Graph '{Name}' already has a parameter '{name}'.", nameof(name));
        if (!float.IsFinite(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        var p = new AnimatorParameter(name, type, parameters.Count, defaultValue);
        parameters.Add(p);
        parametersByName.Add(name, p);
        Revision++;
        return p;
    }

    public override string ToString() => Name;
}
