using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;

namespace Motoville.Game.bike;

/// <summary>
/// Lean frame follower: a body in the ride scene that carries the local bike's pitch, heading and lean roll and
/// holds the bike body through its joint, so the bike leans into turns instead of falling over.
/// </summary>
public sealed class asconfigurcoes : Behaviour
{
    /// <summary>The bike controller whose pitch, heading and lean this frame follows.</summary>
    public fisicaandamoto? mt;

    protected override void OnFrame()
    {
        if (mt is null || mt.IsDestroyed)
        {
            mt = fisicaandamoto.Owner;
            if (mt is null) return;
            var joint = mt.GetComponent<ConfigurableJoint>();
            var body = GetComponent<Rigidbody>();
            if (joint is not null && body is not null) joint.ConnectedBody = body;
        }
        var e = Rotations.ToEuler(mt.Transform.Rotation);
        Transform.SetPositionAndRotation(mt.Transform.Position,
            Rotations.FromEuler(e.X, e.Y, mt.turnLeanAmount + mt.GroundConformity(mt.groundConformity)));
    }
}
