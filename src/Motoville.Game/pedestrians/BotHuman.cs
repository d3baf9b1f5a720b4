using System.Collections;
using System.Numerics;
using Motoville.Engine.Animation;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Routines;

namespace Motoville.Game.pedestrians;

/// <summary>
/// A pedestrian walking the waypoints of one block in order: it pauses at each, stands while an obstacle blocks its
/// way, and at the end of the route starts again or goes away. Its own trigger volume senses obstacles like its
/// <see cref="ObstacleSensor"/> does.
/// </summary>
public sealed class BotHuman : Behaviour, ITriggerListener, ICollisionListener
{
    public const string WalkParameter = "walk";

    /// <summary>Within this distance of a waypoint the walker stops there.</summary>
    public const float ArriveDistance = 1f;

    /// <summary>Contact time with another walker before it steps aside.</summary>
    public const float UnstickAfter = 3f;

    public Transform?[] waypoints = [];
    public int currentWaypoint;
    public CharacterController? characterController;
    public float speed = 3f;
    public float rotationSpeed = 3f;
    public bool stopwalk;
    public float coldownStopWalk = 2f;
    public bool looping;
    public passos? passos;
    public GameObject? Quarteirao;
    public bool bloqueado;
    public float tempodeColisao;

    // Walkers have no gravity of their own: pressing down keeps the feet on the pavement where it drops to the road.
    private const float GroundPress = 2f;
    private const float SideStep = 0.6f;
    private const float ReturnStep = 0.5f;

    private Animator? animator;
    private bool removed;
    private bool warnedNoMover;

    /// <summary>True once the walker has left its route (its spawner's count already lowered).</summary>
    public bool Removed => removed;

    public void SetBloqueado(bool valor) => bloqueado = valor;

    protected override void OnStart()
    {
        var block = Quarteirao;
        if (block == null)
        {
            Remove();
            return;
        }
        var route = block.Transform;
        int count = route.ChildCount;
        if (count == 0)
        {
            Context.Log.Warning($"Pedestre '{GameObject.Name}': o quarteirão '{block.Name}' não tem waypoints.");
            Remove();
            return;
        }
        // A walker placed part-way round its loop starts at the waypoint it is heading for.
        if (currentWaypoint < 0 || currentWaypoint >= count) currentWaypoint = 0;
        Transform.Position = route.GetChild(currentWaypoint).Position;
        // A walker placed in the scene has no list from a spawner yet.
        if (waypoints is null || waypoints.Length != count) waypoints = new Transform?[count];
        for (int i = 0; i < waypoints.Length; i++) waypoints[i] = route.GetChild(i);
        characterController = GameObject.GetComponent<CharacterController>();
        animator = GameObject.GetComponentInChildren<Animator>();
    }

    protected override void OnFrame()
    {
        if (removed || waypoints is null || currentWaypoint < 0 || currentWaypoint >= waypoints.Length) return;
        var target = waypoints[currentWaypoint];
        if (target == null)
        {
            Remove();
            return;
        }

        var position = Transform.Position;
        var d = target!.Position - position;
        float distance = d.Length();
        if (distance < ArriveDistance)
        {
            if (!stopwalk)
            {
                SetWalk(false);
                StartRoutine(coldownParado(coldownStopWalk));
                stopwalk = true;
            }
            return;
        }

        var direction = distance > 1e-5f ? d / distance : Vector3.Zero;
        float dt = Context.Clock.DeltaTime;
        if (bloqueado) SetWalk(false);
        else
        {
            SetWalk(true);
            if (characterController != null)
            {
                var motion = direction * (speed * dt);
                motion.Y -= GroundPress * dt;
                characterController!.Move(motion);
            }
            else if (!warnedNoMover)
            {
                warnedNoMover = true;
                Context.Log.Error($"Pedestre '{GameObject.Name}' sem CharacterController: não anda.");
            }
        }

        var flat = new Vector3(direction.X, 0f, direction.Z);
        if (flat.LengthSquared() > 1e-8f)
            Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookAlong(Vector3.Normalize(flat)), rotationSpeed * dt);
    }

    /// <summary>The pause at a waypoint, then on to the next one (or back to the start, or away at the route's end).</summary>
    public IEnumerator coldownParado(float tempo)
    {
        yield return new WaitSeconds(tempo);
        var list = waypoints;
        if (list is not null && list.Length > 0 && currentWaypoint >= 0 && currentWaypoint < list.Length)
        {
            if (!ReferenceEquals(list[currentWaypoint], list[^1])) currentWaypoint++;
            else if (looping) currentWaypoint = 0;
            else Remove();
        }
        stopwalk = false;
        SetWalk(true);
    }

    /// <summary>The second nudge of a walker stuck against another: a step back toward where it was heading.</summary>
    public IEnumerator returnLastTarget(Vector3 position)
    {
        yield return new WaitSeconds(UnstickAfter);
        var cc = characterController;
        if (removed || cc == null) yield break;
        var d = position - Transform.Position;
        d.Y = 0f;
        float length = d.Length();
        if (length > 1e-4f) cc!.Move(d * (MathF.Min(ReturnStep, length) / length));
    }

    /// <summary>Whether <paramref name="other"/> entering or leaving this walker's volumes counts as an obstacle.</summary>
    public bool BlocksWay(Collider other)
    {
        // A destroyed obstacle still reports leaving: test the reference, not liveness.
        if (other is null || other.IsTrigger) return false;
        var go = other.GameObject;
        if (go.Tag == PedestrianTags.Player || go.Tag == PedestrianTags.IgnoreObstacle) return false;
        // The walker's own capsule sits inside its own volumes.
        return !ReferenceEquals(go.GetComponentInParent<BotHuman>(), this);
    }

    public void OnTriggerBegin(Collider other)
    {
        if (!BlocksWay(other)) return;
        bloqueado = true;
        Context.Log.Info("Obstáculo detectado: " + other.GameObject.Name);
    }

    public void OnTriggerEnd(Collider other)
    {
        if (!BlocksWay(other)) return;
        bloqueado = false;
        Context.Log.Info("Saiu do obstáculo: " + other.GameObject.Name);
    }

    public void OnContactBegin(Collision collision) => InContact(collision);

    public void OnContactStay(Collision collision) => InContact(collision);

    public void OnContactEnd(Collision collision) { }

    private void InContact(Collision collision)
    {
        var other = collision.Collider.GameObject.GetComponentInParent<BotHuman>();
        if (other == null || ReferenceEquals(other, this)) return;
        Context.Log.Info("colidi");
        tempodeColisao += Context.Clock.FixedDeltaTime;
        if (tempodeColisao < UnstickAfter) return;
        var target = currentWaypoint >= 0 && currentWaypoint < waypoints.Length ? waypoints[currentWaypoint] : null;
        var goal = target == null ? Transform.Position + Transform.Forward : target!.Position;
        StepAside(goal);
        StartRoutine(returnLastTarget(goal));
        tempodeColisao = -10f;
    }

    // Two walkers pushing into each other both step to their right, as people passing on a pavement do.
    private void StepAside(Vector3 goal)
    {
        var cc = characterController;
        if (cc == null) return;
        var way = goal - Transform.Position;
        way.Y = 0f;
        if (way.LengthSquared() < 1e-8f) way = Transform.Forward;
        var right = Vector3.Normalize(new Vector3(way.Z, 0f, -way.X));
        cc!.Move(right * SideStep);
    }

    private void SetWalk(bool walking)
    {
        var a = animator;
        if (a != null && a!.GetBoolParameter(WalkParameter) != walking) a.SetParameter(WalkParameter, walking);
    }

    /// <summary>Leaves the route: frees its spawner's slot (once) and removes the walker.</summary>
    private void Remove()
    {
        if (!removed)
        {
            removed = true;
            ReleaseSlot();
        }
        GameObject.Destroy(GameObject);
    }

    private void ReleaseSlot()
    {
        var spawner = passos;
        if (spawner != null) spawner!.bots--;
    }

    // A walker removed by anything else (knocked down, its block gone with the scene) frees its slot too.
    protected override void OnDestroyed()
    {
        if (removed) return;
        removed = true;
        ReleaseSlot();
    }
}
