using System.Numerics;
using Motoville.Engine.Animation.Rigging;
using Motoville.Engine.Core;

namespace Motoville.Game.rider.stunts;

/// <summary>One limb move of a stunt pose: which target goes onto which marker, and what blends with it.</summary>
public record struct MemberConfig
{
    public GameObject? objectToMove;
    public Transform? moveTo;
    public Vector3 firstPosition;
    public Quaternion firstRotation;
    public Transform? parent;
    public TwoBoneIK? objectRig;
    public MultiParent? objectRig2;
    public tovikcontrole? hand;

    /// <summary>Height above the ground hit at which a grounded limb is held, in metres.</summary>
    public float distanceFromGround;
    public bool willTouchGround;
    public bool willLeaveParent;
}
