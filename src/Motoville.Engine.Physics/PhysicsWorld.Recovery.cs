using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Motoville.Engine.Core;
using Motoville.Engine.Physics.Internal;

namespace Motoville.Engine.Physics;

// The boundary between the objects and the solver: a pose that is not finite never reaches it, and a body whose
// solved state broke goes back to its last good pose at rest instead of spreading NaN to everything it touches.
public sealed partial class PhysicsWorld
{
    private const long RefusalLogIntervalMs = 10_000;

    /// <summary>Poses refused at the boundary and bodies reset after their state broke, since the world began.</summary>
    public long BodiesReset { get; private set; }

    public long PosesRefused { get; private set; }

    internal static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;

    internal static bool PoseIsFinite(Transform t) => Conv.IsFinite(t.Position) && IsFinite(t.Rotation);

    private static bool StateIsFinite(RigidBody jb)
    {
        ref var d = ref jb.Data;
        return Finite(d.Position) && Finite(d.Velocity) && Finite(d.AngularVelocity)
            && float.IsFinite(d.Orientation.X) && float.IsFinite(d.Orientation.Y) && float.IsFinite(d.Orientation.Z) && float.IsFinite(d.Orientation.W);
    }

    private static bool Finite(in JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Someone moved a body's object to a pose that is not finite: it stays where the solver has it.</summary>
    private void RefusePose(Rigidbody rb, RigidBody? jb)
    {
        PosesRefused++;
        LogRefusal(rb, $"Pose of '{rb.GameObject.Name}' refused: position {rb.Transform.Position} and rotation {rb.Transform.Rotation} must be finite; it stays at its last good pose.");
        RestoreLastGood(rb, jb);
    }

    /// <summary>The solver produced a state that is not finite for a body: back to its last good pose, at rest.</summary>
    private void ResetBroken(Rigidbody rb, RigidBody jb)
    {
        BodiesReset++;
        LogRefusal(rb, $"Body '{rb.GameObject.Name}' reset: its solved position, rotation or velocity was not finite; it is back at its last good pose, at rest.");
        RestoreLastGood(rb, jb);
    }

    private void RestoreLastGood(Rigidbody rb, RigidBody? jb)
    {
        var pos = rb.HasGoodPose ? rb.LastGoodPosition : (Conv.IsFinite(rb.Transform.Position) ? rb.Transform.Position : Vector3.Zero);
        var rot = rb.HasGoodPose ? rb.LastGoodRotation : (IsFinite(rb.Transform.Rotation) ? Quaternion.Normalize(rb.Transform.Rotation) : Quaternion.Identity);
        rb.ClearAccumulated();
        rb.HasMoveTarget = false;
        if (jb is not null)
        {
            jb.Orientation = Conv.J(rot);
            jb.Position = Conv.J(pos + Vector3.Transform(rb.ComOffset, rot));
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        rb.Transform.SetWorldPose(pos, rot, out long version);
        rb.LastVersion = version;
        rb.RememberGoodPose(pos, rot);
    }

    private void LogRefusal(Rigidbody rb, string text)
    {
        long now = Environment.TickCount64;
        if (rb.LastRefusalLogMs != long.MinValue && now - rb.LastRefusalLogMs < RefusalLogIntervalMs) return;
        rb.LastRefusalLogMs = now;
        Context.Log.Error(text);
    }

    /// <summary>A step threw: every body whose pose or state broke goes back to its last good pose; forces of the failed step are dropped.</summary>
    public override void RecoverAfterFault(Exception fault)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.ClearAccumulated();
            rb.HasMoveTarget = false;
            var jb = rb.Body;
            if (!PoseIsFinite(rb.Transform) || (jb is not null && !StateIsFinite(jb))) { if (jb is null) RestoreLastGood(rb, null); else ResetBroken(rb, jb); }
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Static is { } st && !PoseIsFinite(c.Transform)) st.LastVersion = c.Transform.Version;
        }
    }
}
