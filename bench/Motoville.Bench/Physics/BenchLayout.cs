using System.Numerics;

namespace Motoville.Bench.Physics;

/// <summary>Sizes, masses and placements shared by the engine-layer and the bare solver scenes so both hold the same bodies.</summary>
public static class BenchLayout
{
    public static readonly Vector3 BodySize = new(0.5f, 0.6f, 1.8f);
    public const float BodyMass = 150f;
    public const float BodyHeight = 0.9f;
    public const float WheelRadius = 0.32f;
    public const float WheelMass = 10f;
    public const float DriveSpring = 1000f, DriveDamper = 100f, DriveMaxForce = 2000f;
    public const float WalkerRadius = 0.3f, WalkerHeight = 1.8f;

    public static Vector3 WheelOffset(int wheel) => wheel switch
    {
        0 => new Vector3(0, WheelRadius, 1.0f),
        1 => new Vector3(-0.45f, WheelRadius, -0.9f),
        _ => new Vector3(0.45f, WheelRadius, -0.9f),
    };

    /// <summary>Torque on a driven wheel at a step: forward for two seconds, back for two.</summary>
    public static float DriveTorque(int step) => (step / 100 % 2 == 0) ? 40f : -40f;

    /// <summary>The game's settings for bike bodies and wheels.</summary>
    public const int BikeSolverIterations = 12;

    /// <summary>
    /// The animated pose a ragdoll joint's drive follows at a step, in radians about the bone's X axis: enough motion
    /// that the ragdolls stay awake, as a rider ragdoll tumbling after a crash.
    /// </summary>
    public static float PoseAngle(int step, int bone) => 0.5f * MathF.Sin(step * 0.08f + bone);

    public static Vector3 BikePosition(int i) => new(-40f + (i % 8) * 10f, 0f, -40f + (i / 8) * 10f);
    public static Vector3 RagdollPosition(int i) => new(-60f + i * 5f, 0.6f, 60f);

    public static Vector3 WalkerPosition(int i, float time)
    {
        var center = new Vector3(-60f + (i % 10) * 12f, 0.02f, 20f + (i / 10) * 12f);
        float a = time * 0.5f + i;
        return center + new Vector3(MathF.Cos(a) * 3f, 0f, MathF.Sin(a) * 3f);
    }

    public readonly record struct Bone(string Name, int Parent, Vector3 Position, float Radius, float Height, int Direction);

    /// <summary>A ragdoll lying on its back along +Z (capsule direction 0 = X, 2 = Z).</summary>
    public static readonly Bone[] Bones =
    {
        new("Hips", -1, new(0, 0, 0), 0.15f, 0.3f, 0),
        new("Spine", 0, new(0, 0, 0.25f), 0.14f, 0.3f, 0),
        new("Chest", 1, new(0, 0, 0.5f), 0.16f, 0.35f, 0),
        new("Neck", 2, new(0, 0, 0.72f), 0.05f, 0.1f, 2),
        new("Head", 3, new(0, 0, 0.9f), 0.11f, 0.25f, 2),
        new("LeftArm", 2, new(-0.3f, 0, 0.55f), 0.05f, 0.3f, 0),
        new("LeftForeArm", 5, new(-0.6f, 0, 0.55f), 0.045f, 0.28f, 0),
        new("LeftHand", 6, new(-0.85f, 0, 0.55f), 0.04f, 0.15f, 0),
        new("RightArm", 2, new(0.3f, 0, 0.55f), 0.05f, 0.3f, 0),
        new("RightForeArm", 8, new(0.6f, 0, 0.55f), 0.045f, 0.28f, 0),
        new("RightHand", 9, new(0.85f, 0, 0.55f), 0.04f, 0.15f, 0),
        new("LeftUpLeg", 0, new(-0.1f, 0, -0.3f), 0.07f, 0.4f, 2),
        new("LeftLeg", 11, new(-0.1f, 0, -0.75f), 0.06f, 0.4f, 2),
        new("RightUpLeg", 0, new(0.1f, 0, -0.3f), 0.07f, 0.4f, 2),
        new("RightLeg", 13, new(0.1f, 0, -0.75f), 0.06f, 0.4f, 2),
    };
}
