using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on the bones below its object. Parameter values and the playing state are this
/// animator's own. Evaluated by the <see cref="AnimationSystem"/> once per frame, after the frame callbacks and timed
/// routines and before the after-frame callbacks, so after-frame work sees the animated pose and may override it.
/// <para>Each evaluation rewrites every bone the graph's clips animate: bones a playing clip has no track for return
/// to the pose they had when the animator bound (its bind pose): at its start, or at its first evaluation when the graph
/// was assigned later.</para>
/// <para>Transitions do not interrupt each other; <see cref="Play"/> and <see cref="CrossFade"/> may interrupt
/// anything (a cross-fade during a cross-fade starts from the blended pose of that moment). There is one layer (0).</para>
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimationGraph? graph;
    private int boundRevision = -1;
    private PoseBinding? binding;
    private float[] values = [];
    private HashSet<string>? warnedStates;
    private HashSet<string>? warnedParameters;
    private bool warnedNoGraph;

    private AnimatorState? current;
    private float currentTime;
    private AnimatorState? next;
    private float nextTime;
    private bool inTransition;
    private bool sourceFrozen;
    private float blendElapsed;
    private float blendDuration;

    // Pose buffers, one entry per channel; sized at bind time.
    private Quaternion[] rotA = [], rotB = [], rotFrozen = [];
    private Vector3[] posA = [], posB = [], posFrozen = [];
    private bool hasOutput;

    /// <summary>The graph to play. Setting it starts over in the default state and binds the bones on the next evaluation.</summary>
    public AnimationGraph? Graph
    {
        get => graph;
        set
        {
            value?.Validate();
            graph = value;
            binding = null;
            boundRevision = -1;
            current = null;
            next = null;
            inTransition = false;
            sourceFrozen = false;
            hasOutput = false;
            values = value is null ? [] : value.Parameters.Select(p => p.DefaultValue).ToArray();
        }
    }

    /// <summary>Playback rate multiplier of every state and blend (0 pauses; the pose is still written).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance with unscaled time (menus that animate while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsInTransition => inTransition;

    /// <summary>How far the running cross-fade is, 0…1; 0 when none runs.</summary>
    public float TransitionProgress => inTransition ? BlendWeight : 0f;

    /// <summary>Time in the current state ÷ its clip length, counting loops (2.25 = a quarter into the third loop).</summary>
    public float NormalizedTime => current is null ? 0f : currentTime / current.CycleLength;

    /// <summary>Normalised time of the state being faded in; 0 when no cross-fade runs.</summary>
    public float NextNormalizedTime => inTransition && next is not null ? nextTime / next.CycleLength : 0f;

    /// <summary>Number of bone channels (rotations plus positions) the animator drives; 0 before its first evaluation.</summary>
    public int BoundChannelCount => binding is null ? 0 : binding.RotationBones.Length + binding.PositionBones.Length;

    /// <summary>The state playing; during a cross-fade, the state being left until the fade has finished.</summary>
    public string? GetCurrentStateName() { EnsureState(); return current?.Name; }

    /// <summary>The state being faded in, or null.</summary>
    public string? GetNextStateName() => inTransition ? next?.Name : null;

    /// <summary>
    /// The clip playing on <paramref name="layer"/> (only layer 0 exists): the clip of the current state, or of the
    /// target state once a cross-fade has passed its middle (the clip that dominates the pose). Null when the state has
    /// no clip or there is no graph.
    /// </summary>
    public string? GetCurrentClipName(int layer = 0)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "This animator has only layer 0.");
        EnsureState();
        var dominant = inTransition && BlendWeight > 0.5f ? next : current;
        return dominant?.Clip?.Name;
    }

    public bool HasState(string stateName) => graph?.GetState(stateName) is not null;
    public bool HasParameter(string name) => graph?.GetParameter(name) is not null;

    // ---- Parameters ----

    public void SetParameter(string name, float value)
    {
        var p = Lookup(name);
        if (p is null) return;
        if (p.Type == ParameterType.Float) values[p.Index] = float.IsFinite(value) ? value : 0f;
        else Mismatch(p, "float");
    }

    /// <summary>Sets an int parameter; a float parameter takes the value too.</summary>
    public void SetParameter(string name, int value)
    {
        var p = Lookup(name);
        if (p is null) return;
        if (p.Type is ParameterType.Int or ParameterType.Float) values[p.Index] = value;
        else Mismatch(p, "int");
    }

    /// <summary>Sets a bool parameter; on a trigger, true raises it and false clears it.</summary>
    public void SetParameter(string name, bool value)
    {
        var p = Lookup(name);
        if (p is null) return;
        if (p.Type is ParameterType.Bool or ParameterType.Trigger) values[p.Index] = value ? 1f : 0f;
        else Mismatch(p, "bool");
    }

    /// <summary>Raises a trigger; it stays raised until a transition that tests it fires.</summary>
    public void RaiseTrigger(string name)
    {
        var p = Lookup(name);
        if (p is null) return;
        if (p.Type == ParameterType.Trigger) values[p.Index] = 1f;
        else Mismatch(p, "trigger");
    }

    public void ClearTrigger(string name)
    {
        var p = Lookup(name);
        if (p is null) return;
        if (p.Type == ParameterType.Trigger) values[p.Index] = 0f;
        else Mismatch(p, "trigger");
    }

    public float GetFloatParameter(string name) => Lookup(name) is { } p ? values[p.Index] : 0f;
    public int GetIntParameter(string name) => Lookup(name) is { } p ? (int)values[p.Index] : 0;
    public bool GetBoolParameter(string name) => Lookup(name) is { } p && values[p.Index] != 0f;

    // ---- Playing ----

    /// <summary>Switches to a state at once, from <paramref name="normalizedTime"/> of its clip; an unknown name logs a warning and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = FindState(stateName);
        if (s is null) return;
        current = s;
        currentTime = Finite(normalizedTime) * s.CycleLength;
        inTransition = false;
        sourceFrozen = false;
        next = null;
    }

    /// <summary>Cross-fades to a state over <paramref name="blendTime"/> seconds (0 or less plays it at once).</summary>
    public void CrossFade(string stateName, float blendTime, float normalizedTime = 0f)
    {
        var s = FindState(stateName);
        if (s is null) return;
        EnsureState();
        if (!(blendTime > 0f) || current is null) { Play(stateName, normalizedTime); return; }
        BeginBlend(s, blendTime, Finite(normalizedTime) * s.CycleLength);
    }

    /// <summary>Resolves the bones again (after the hierarchy below the animator changed); the new bind pose is the current pose.</summary>
    public void Rebind() => binding = null;

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>), takes due transitions and writes the pose.</summary>
    public void Evaluate(float deltaTime)
    {
        if (graph is null) return;
        if (binding is null || boundRevision != graph.Revision) Bind();
        EnsureState();
        if (current is null) return;

        float step = Finite(deltaTime) * Finite(Speed);
        if (!sourceFrozen) currentTime += step * Rate(current);
        if (inTransition)
        {
            nextTime += step * Rate(next!);
            blendElapsed += MathF.Abs(step);
            if (blendElapsed >= blendDuration) FinishBlend();
        }
        if (!inTransition) TakeTransition();
        WritePose();
    }

    // Bind before any frame work can move the bones, so the bind pose is the pose the object was built with.
    protected override void OnStart()
    {
        if (graph is not null && binding is null) Bind();
    }

    protected override void OnEnabled() => AnimationSystem.For(Context).Register(this);
    protected override void OnDisabled() => AnimationSystem.For(Context).Unregister(this);

    // ---- Internals ----

    private float BlendWeight => blendDuration > 0f ? Math.Clamp(blendElapsed / blendDuration, 0f, 1f) : 1f;

    private void EnsureState()
    {
        if (current is not null || graph is null) return;
        current = graph.DefaultState;
        currentTime = 0f;
    }

    private float Rate(AnimatorState s)
    {
        float r = s.Speed;
        if (s.SpeedParameter is { } p && p.Index < values.Length) r *= values[p.Index];
        return r;
    }

    private void TakeTransition()
    {
        var any = graph!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Target == current && !t.CanTransitionToSelf) continue;
            if (TryFire(t)) return;
        }
        var own = current!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryFire(own[i])) return;
    }

    private bool TryFire(StateTransition t)
    {
        if (t.ExitTime is { } exit && currentTime / current!.CycleLength < exit) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!conds[i].Holds(values[conds[i].Parameter.Index])) return false;
        for (int i = 0; i < conds.Count; i++)
            if (conds[i].Parameter.Type == ParameterType.Trigger) values[conds[i].Parameter.Index] = 0f;
        if (t.BlendTime <= 0f)
        {
            current = t.Target;
            currentTime = 0f;
        }
        else BeginBlend(t.Target, t.BlendTime, 0f);
        return true;
    }

    private void BeginBlend(AnimatorState target, float duration, float startTime)
    {
        if (inTransition)
        {
            // Fade from the pose of this moment: whatever dominated it is now the state being left.
            if (hasOutput)
            {
                Array.Copy(rotA, rotFrozen, rotA.Length);
                Array.Copy(posA, posFrozen, posA.Length);
                sourceFrozen = true;
            }
            if (BlendWeight > 0.5f) { current = next; currentTime = nextTime; }
        }
        else sourceFrozen = false;
        next = target;
        nextTime = startTime;
        blendElapsed = 0f;
        blendDuration = duration;
        inTransition = true;
    }

    private void FinishBlend()
    {
        current = next;
        currentTime = nextTime;
        next = null;
        inTransition = false;
        sourceFrozen = false;
    }

    private void WritePose()
    {
        var b = binding!;
        if (sourceFrozen)
        {
            Array.Copy(rotFrozen, rotA, rotA.Length);
            Array.Copy(posFrozen, posA, posA.Length);
        }
        else Sample(current!, currentTime, rotA, posA);

        if (inTransition)
        {
            Sample(next!, nextTime, rotB, posB);
            float w = BlendWeight;
            for (int i = 0; i < rotA.Length; i++) rotA[i] = QuaternionMath.Nlerp(rotA[i], rotB[i], w);
            for (int i = 0; i < posA.Length; i++) posA[i] = Vector3.Lerp(posA[i], posB[i], w);
        }
        hasOutput = true;

        for (int i = 0; i < b.RotationBones.Length; i++)
        {
            var bone = b.RotationBones[i];
            if (!bone.IsDestroyed) bone.LocalRotation = rotA[i];
        }
        for (int i = 0; i < b.PositionBones.Length; i++)
        {
            var bone = b.PositionBones[i];
            if (!bone.IsDestroyed) bone.LocalPosition = posA[i];
        }
    }

    private void Sample(AnimatorState state, float time, Quaternion[] rot, Vector3[] pos)
    {
        var b = binding!;
        Array.Copy(b.BindRotations, rot, rot.Length);
        Array.Copy(b.BindPositions, pos, pos.Length);
        var clip = state.Clip;
        if (clip is null) return;
        int ci = ClipIndex(clip);
        if (ci < 0) return;
        float local = clip.LocalTime(time);
        var rc = b.RotationChannels[ci];
        var rtracks = clip.RotationTracks;
        for (int i = 0; i < rc.Length; i++)
            if (rc[i] >= 0) rot[rc[i]] = rtracks[i].Sample(local, clip.Loop, clip.Length);
        var pc = b.PositionChannels[ci];
        var ptracks = clip.PositionTracks;
        for (int i = 0; i < pc.Length; i++)
            if (pc[i] >= 0) pos[pc[i]] = ptracks[i].Sample(local, clip.Loop, clip.Length);
    }

    private int ClipIndex(AnimationClip clip)
    {
        var clips = graph!.Clips;
        for (int i = 0; i < clips.Count; i++)
            if (ReferenceEquals(clips[i], clip)) return i;
        return -1;
    }

    private void Bind()
    {
        var g = graph!;
        ResizeValues();
        // A rebind must start from the bind pose, not from what the last evaluation wrote.
        if (binding is not null && hasOutput) RestoreBindPose(binding);
        var b = PoseBinding.Build(Transform, g);
        binding = b;
        boundRevision = g.Revision;
        rotA = new Quaternion[b.RotationBones.Length];
        rotB = new Quaternion[rotA.Length];
        rotFrozen = new Quaternion[rotA.Length];
        posA = new Vector3[b.PositionBones.Length];
        posB = new Vector3[posA.Length];
        posFrozen = new Vector3[posA.Length];
        hasOutput = false;
        sourceFrozen = false;
        if (b.Missing.Count > 0)
            Context.Log.Warning($"Animator on '{GameObject.Name}': graph '{g.Name}' animates bones not found below it: {string.Join(", ", b.Missing)}");
    }

    private static void RestoreBindPose(PoseBinding b)
    {
        for (int i = 0; i < b.RotationBones.Length; i++) if (!b.RotationBones[i].IsDestroyed) b.RotationBones[i].LocalRotation = b.BindRotations[i];
        for (int i = 0; i < b.PositionBones.Length; i++) if (!b.PositionBones[i].IsDestroyed) b.PositionBones[i].LocalPosition = b.BindPositions[i];
    }

    private AnimatorState? FindState(string stateName)
    {
        if (graph is null)
        {
            if (!warnedNoGraph) Context.Log.Warning($"Animator on '{GameObject.Name}' has no graph; cannot play '{stateName}'.");
            warnedNoGraph = true;
            return null;
        }
        var s = graph.GetState(stateName);
        if (s is null && (warnedStates ??= new(StringComparer.Ordinal)).Add(stateName))
            Context.Log.Warning($"Animator on '{GameObject.Name}': graph '{graph.Name}' has no state '{stateName}'.");
        return s;
    }

    private AnimatorParameter? Lookup(string name)
    {
        if (graph is null) return null;
        var p = graph.GetParameter(name);
        if (p is null)
        {
            if ((warnedParameters ??= new(StringComparer.Ordinal)).Add(name))
                Context.Log.Warning($"Animator on '{GameObject.Name}': graph '{graph.Name}' has no parameter '{name}'.");
            return null;
        }
        if (p.Index >= values.Length) ResizeValues();
        return p;
    }

    private void Mismatch(AnimatorParameter p, string given)
    {
        if ((warnedParameters ??= new(StringComparer.Ordinal)).Add(p.Name))
            Context.Log.Warning($"Animator on '{GameObject.Name}': parameter '{p.Name}' is a {p.Type}, not a {given}.");
    }

    private void ResizeValues()
    {
        var g = graph!;
        if (values.Length == g.Parameters.Count) return;
        var old = values;
        values = g.Parameters.Select(p => p.DefaultValue).ToArray();
        Array.Copy(old, values, Math.Min(old.Length, values.Length));
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
