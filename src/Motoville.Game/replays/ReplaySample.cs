using System.Numerics;

namespace Motoville.Game.Replays;

/// <summary>
/// One rider at one instant: the bike body's pose, rear wheel spin (rad/s), rider lean (−1…1), front suspension
/// lift (m), engine load (0…1, what the engine note follows), state bits and the stunt pose with its progress.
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
}
