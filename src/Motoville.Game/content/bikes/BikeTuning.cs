using System.Numerics;
using Motoville.Engine.Maths;

namespace Motoville.Game.content.bikes;

/// <summary>How one bike model rides. Every bike built from it gets its own copies of the records.</summary>
public sealed class BikeTuning
{
    public int Gears = 6;
    public float Torque = 50f;
    public float ReversingSpeed = 6f;

    /// <summary>Push force over the gear ratio (0…1) forward, and over the throttle (−1…0) when braking or reversing.</summary>
    public Curve Acceleration = new(
        new CurveKey(-1f, 420f, 0f),
        new CurveKey(0f, 900f, 0f),
        new CurveKey(1f, 420f, 0f));

    public Vector2 FrontFriction = new(1.0f, 0.8f);
    public Vector2 RearFriction = new(1.8f, 1.6f);

    /// <summary>Handlebar degrees at full steering, over speed.</summary>
    public Curve SteerAngle = new(
        new CurveKey(0f, 32f, 0f),
        new CurveKey(8f, 18f, -1.2f),
        new CurveKey(20f, 5f, -0.2f),
        new CurveKey(40f, 3f, 0f));

    /// <summary>Roll degrees over the lean input.</summary>
    public Curve Lean = Curve.Linear(-1f, -32f, 1f, 32f);

    public Vector2 SteerControls = new(1.6f, 2.2f);
    /// <summary>
    /// Centre of mass in the body's frame (origin on the ground under the rear axle): low and just behind the rear axle, so
    /// that with the forward shift of straight-line throttle a wheelie balances just above 80°.
    /// </summary>
    public Vector3 CenterOfMass = new(0f, 0.15f, -0.2f);
    /// <summary>Above 80° the wheelie torque is all but gone, so a held wheelie hovers just below this.</summary>
    public float AngleLimit = 85f;
    public float RunOverSpeed = 4f;

    public bool Freestyle = true;
    public float AirRotationSensitivity = 0.7f;
    public float HeightThreshold = 3f;
    public float GroundSnap = 2.5f;

    public float WheelieBrakeForce = 5f;
    /// <summary>Heavy damping while lifting, so the front rises steadily and settles near 80° instead of flipping.</summary>
    public float WheelieDrag = 26f;
    public float WheelieYaw = 90f;

    public float FrontSpring = 12000f;
    public float FrontDamper = 1500f;
    public float RearSpring = 40000f;
    public float RearDamper = 3000f;
}
