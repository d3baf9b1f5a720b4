using System.Numerics;

namespace Motoville.Game.Replays;

/// <summary>
/// One rider at one instant: the bike body's pose, rear wheel spin (rad/s), rider lean (−1…1), front suspension
/// lift (m), engine load (0…1, what the engine note follows), state bits and the stunt pose with its progress; and
/// what the rider's body is posed from: the animation's speed (m/s along the bike), the body's forward and sideways
/// lean and the bike's pitch it follows (degrees), its wheelie reach and stunt hold, the left foot's blend between
/// peg and road, the rig's weight (0 while getting off) and the handlebar's turn from straight.
/// </summary>
public struct ReplaySample
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float WheelSpin;
    public float Lean;
    public float Suspension;
    public float EngineLoad;
    public ReplayFlags Flags;
    public sbyte Pose;
    public float PoseProgress;

    public float RiderSpeed;
    public float LeanForward;
    public float LeanSideways;
    public float BodyPitch;
    public float WheelieReach;
    public float StuntHold;
    public float RideFoot;
    public float StandFoot;
    public float RigWeight;
    public Quaternion Handlebar;

    /// <summary>A rider sitting still, feet on the pegs and the bar straight: the pose of files that kept no rider.</summary>
    public static ReplaySample Seated => new()
    {
        Rotation = Quaternion.Identity,
        Pose = -1,
        RideFoot = 1f,
        RigWeight = 1f,
        Handlebar = Quaternion.Identity,
    };
}
