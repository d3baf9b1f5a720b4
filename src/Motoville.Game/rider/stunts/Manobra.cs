using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Game.bike;
using Motoville.Game.crash;
using Motoville.Net;

namespace Motoville.Game.rider.stunts;

/// <summary>
/// One stunt pose, on a child object of the bike body. While its replicated progress is above 0 the limb targets sit
/// on their markers, the limb constraints blend in with progress, grounded limbs are pressed onto the ground, hands
/// open, and the pose may turn the handlebar itself. The owner computes progress; every peer poses from it.
/// </summary>
public sealed class Manobra : NetworkBehaviour
{
    /// <summary>Rate at which a pose without a driving value eases in, per second.</summary>
    public const float EaseInRate = 10f;

    private const float RayLift = 1f;
    private const float RaySlack = 0.01f;
    private const int AllLayers = ~0;

    public List<MemberConfig> members = new();
    public ValueConfig valueAttached;
    public readonly NetworkVariable<float> progress = new NetworkVariable<float>(0f).InRange(0f, 1f);
    public Rigidbody? rb;
    /// <summary>The bike's crash component.</summary>
    public mlkcaido? mr;
    /// <summary>The bike controller.</summary>
    public fisicaandamoto? mt;
    public duralperso? mpik;
    public bool DeactivateHandles;
    public float HandleRotation;
    public bool AlreadyMoved;

    private bool recorded;

    public Manobra()
    {
        RegisterVariable("progress", progress);
    }

    private GameObject? BikeBody => Transform.Parent?.GameObject;

    protected override void OnStart()
    {
        RecordMembers();
        var body = BikeBody;
        rb = body?.GetComponent<Rigidbody>();
        mr = body?.GetComponent<mlkcaido>();
        mt = body?.GetComponent<fisicaandamoto>();
        mpik = body?.GetComponentInChildren<duralperso>(true);
    }

    /// <summary>Remembers where every limb target rests, once; a reset before that has nothing to go back to.</summary>
    private void RecordMembers()
    {
        if (recorded) return;
        recorded = true;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!m.objectToMove) continue;
            var t = m.objectToMove!.Transform;
            m.firstPosition = t.LocalPosition;
            m.firstRotation = t.LocalRotation;
            m.parent = t.Parent;
            members[i] = m;
        }
    }

    /// <summary>Puts every limb target back where it rested and gives the rider body its lean back.</summary>
    public void ResetMember()
    {
        if (recorded)
        {
            foreach (var m in members)
            {
                if (!m.objectToMove) continue;
                var t = m.objectToMove!.Transform;
                if (m.willLeaveParent && t.Parent != m.parent) t.SetParent(m.parent.Alive(), false);
                t.LocalPosition = m.firstPosition;
                t.LocalRotation = m.firstRotation;
            }
        }
        if (mpik) mpik!.Enabled = true;
    }

    /// <summary>Closes every hand of the pose.</summary>
    public void ResetHands()
    {
        foreach (var m in members)
            if (m.hand) m.hand!.isHandOpen = false;
    }

    /// <summary>Puts every limb target on its marker; the rider body stops leaning so it does not fight the pose.</summary>
    public void MoveMember()
    {
        RecordMembers();
        var body = Transform.Parent;
        foreach (var m in members)
        {
            if (!m.objectToMove) continue;
            var t = m.objectToMove!.Transform;
            if (m.willLeaveParent && body is not null && t.Parent != body) t.SetParent(body, true);
            if (m.moveTo)
            {
                t.Position = m.moveTo!.Position;
                t.Rotation = m.moveTo.Rotation;
            }
        }
        if (mpik) mpik!.Enabled = false;
    }

    /// <summary>The value that drives progress: the bike's speed or its wheelie angle.</summary>
    public float GetValue() => valueAttached.value switch
    {
        AttachedValue.Velocity => rb ? rb!.Velocity.Length() : 0f,
        AttachedValue.WheelieAngle => mr ? mr!.wheelieAngle : 0f,
        _ => 0f,
    };

    /// <summary>Progress for a driving value <paramref name="v"/>: its place between start and end, 0…1.</summary>
    public float ProgressFor(float v)
    {
        if (!valueAttached.isValueDependant) return 1f;
        float q = (v - valueAttached.start) / (valueAttached.end - valueAttached.start);
        return float.IsNaN(q) ? 1f : MathX.Clamp01(q);
    }

    protected override void OnAfterFrame()
    {
        if (Simulates && !ComputeProgress()) return;
        Pose(progress.Value);
    }

    /// <summary>The owner's step. False when the bike is off its wheelie and the frame's work ends.</summary>
    private bool ComputeProgress()
    {
        if (valueAttached.value == AttachedValue.Nothing)
        {
            float p = progress.Value;
            progress.Value = p + (1f - p) * MathX.Clamp01(EaseInRate * Context.Clock.DeltaTime);
            return true;
        }
        if (!mt || !mt!.isOnWheelie)
        {
            // Off the wheelie the owner's limbs go back, but progress stays as it was until the next wheelie.
            ResetMember();
            ResetHands();
            return false;
        }
        progress.Value = ProgressFor(GetValue());
        return true;
    }

    private void Pose(float p)
    {
        if (valueAttached.value == AttachedValue.Nothing)
        {
            MoveMember();
            if (DeactivateHandles && mt) mt!.DeactivateHandles = true;
            AlreadyMoved = true;
        }

        if (p > 0f && !AlreadyMoved)
        {
            MoveMember();
            if (DeactivateHandles && mt) mt!.DeactivateHandles = true;
            AlreadyMoved = true;
        }
        else if (p <= 0f && AlreadyMoved)
        {
            ResetMember();
            ResetHands();
            if (DeactivateHandles && mt) mt!.DeactivateHandles = false;
            AlreadyMoved = false;
        }

        if (DeactivateHandles && p > 0f && mt && !(mr && mr!.dislodged.Value))
        {
            var handles = mt!.motoGeometry.handles;
            var body = BikeBody;
            if (handles && body)
                handles!.Transform.Rotation = body!.Transform.Rotation * Rotations.FromAxisAngle(mt.RotationAxis, HandleRotation * p);
        }

        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            float weight = p <= 0f ? 1f : p;
            if (m.objectRig) m.objectRig!.Weight = weight;
            if (m.objectRig2) m.objectRig2!.Weight = weight;
            bool grounded = m.willTouchGround && p > 0f;
            if (grounded && m.objectToMove) PressOntoGround(m);
            if (m.hand) m.hand!.isHandOpen = grounded;
        }
    }

    private void PressOntoGround(in MemberConfig m)
    {
        var t = m.objectToMove!.Transform;
        var origin = t.Position + new Vector3(0f, RayLift, 0f);
        float length = m.distanceFromGround + RayLift + RaySlack;
        if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, length, AllLayers))
            t.Position = hit.Point + new Vector3(0f, m.distanceFromGround, 0f);
        else
            MoveMember();
    }
}
