using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;

namespace Motoville.Engine.Animation;

/// <summary>
/// The animation pass of one engine instance: after the frame callbacks and timed routines, every active animator
/// advances and writes its pose, then every active rig solves its constraints on top of it; after-frame callbacks run
/// next and see (and may override) the result. Animators and rigs add themselves while enabled on an active object;
/// the system is created on first use.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Rig> rigs = new();

    /// <summary>The instance's animation system, created when missing.</summary>
    public static AnimationSystem For(EngineContext context) => context.GetOrAddSystem(() => new AnimationSystem());

    public IReadOnlyList<Animator> Animators => animators;
    public IReadOnlyList<Rig> Rigs => rigs;

    public override void AnimationPass()
    {
        var clock = Context.Clock;
        Evaluate(clock.DeltaTime, clock.UnscaledDeltaTime);
    }

    /// <summary>One pass: animators in the order they were enabled, then rigs likewise.</summary>
    public void Evaluate(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try { a.Evaluate(a.UseUnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { Context.Log.Exception(e, $"Animator on '{a.GameObject.Name}'"); }
        }
        for (int i = 0; i < rigs.Count; i++)
        {
            var r = rigs[i];
            try { r.Evaluate(); }
            catch (Exception e) { Context.Log.Exception(e, $"Rig on '{r.GameObject.Name}'"); }
        }
    }

    internal void Register(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Unregister(Animator a) => animators.Remove(a);
    internal void Register(Rig r) { if (!rigs.Contains(r)) rigs.Add(r); }
    internal void Unregister(Rig r) => rigs.Remove(r);

    public override void Dispose()
    {
        animators.Clear();
        rigs.Clear();
    }
}
