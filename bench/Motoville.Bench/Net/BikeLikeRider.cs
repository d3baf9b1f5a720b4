/*
 * Gives the network benchmarks a bike's worth of replicated values and two ways to drive them.
 * Ride takes a frame number and keeps nearly everything changing, as a heavy load. Cruise takes a
 * time in seconds and models a steady ride, to be paired with CruisePose at the same time so that
 * values and pose agree. The constructor registers the variables, and their order there is part of
 * the wire format.
 */
using System.Numerics;
using Motoville.Net;

namespace Motoville.Bench.Net;

/// <summary>
/// The replicated state of a ridden bike: controller, suspension, rider body and engine sound values, those the game
/// shows on the pose clock marked so here too.
/// </summary>
public sealed class BikeLikeRider : NetworkBehaviour
{
    // Controller.
    public readonly NetworkVariable<float> CustomLeanAxis = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> PickUpSpeed = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> DeltaAngularVelocity = new NetworkVariable<float>().FollowsPlayback();
    /// <summary>
    /// Neither Ride nor Cruise writes the name or the message, so they add nothing to the changes
    /// made while riding.
    /// </summary>
    public readonly NetworkVariable<FixedString32> PlayerName = new();
    public readonly NetworkVariable<FixedString512> Message = new();
    // Suspension.
    public readonly NetworkVariable<float> FSuspensionElevation = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> RSuspensionAngle = new NetworkVariable<float>().FollowsPlayback();
    // Rider body.
    public readonly NetworkVariable<float> LeanFowardAngle = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> LeanSidewaysAngle = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<bool> IsOnWheelie = new NetworkVariable<bool>().FollowsPlayback();
    public readonly NetworkVariable<Vector3> ImpactDirectionNV = new(new Vector3(0, 0, 1));
    public readonly NetworkVariable<float> TurnAngleXNV = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> StuntModeBodyNV = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> WheelieFactorNV = new NetworkVariable<float>().FollowsPlayback();
    // Engine sound.
    public readonly NetworkVariable<bool> IsFPressed = new();
    /// <summary>
    /// Registered but not written by Ride or Cruise, so it keeps its default value.
    /// </summary>
    public readonly NetworkVariable<bool> IsCPressed = new();
    public readonly NetworkVariable<bool> Temp = new();

    /// <summary>
    /// The position of each call is the variable's bit number in a change mask, starting at 0.
    /// HostTickBenchmark builds such a mask by hand, with bits 0-2, 5-8 and 10-13 and a vector at
    /// bit 10, so inserting or moving a line here means changing that mask and its payload too.
    /// </summary>
    public BikeLikeRider()
    {
        RegisterVariable("customLeanAxis", CustomLeanAxis);
        RegisterVariable("pickUpSpeed", PickUpSpeed);
        RegisterVariable("deltaAngularVelocity", DeltaAngularVelocity);
        RegisterVariable("playerName", PlayerName);
        RegisterVariable("message", Message);
        RegisterVariable("fSuspensionElevation", FSuspensionElevation);
        RegisterVariable("rSuspensionAngle", RSuspensionAngle);
        RegisterVariable("leanFowardAngle", LeanFowardAngle);
        RegisterVariable("leanSidewaysAngle", LeanSidewaysAngle);
        RegisterVariable("isOnWheelie", IsOnWheelie);
        RegisterVariable("impactDirectionNV", ImpactDirectionNV);
        RegisterVariable("turnAngleXNV", TurnAngleXNV);
        RegisterVariable("stuntModeBodyNV", StuntModeBodyNV);
        RegisterVariable("wheelieFactorNV", WheelieFactorNV);
        RegisterVariable("isFPressed", IsFPressed);
        RegisterVariable("isCPressed", IsCPressed);
        RegisterVariable("temp", Temp);
    }

    /// <summary>One frame of riding: every continuous value moves, the flags flip now and then.</summary>
    public void Ride(int frame)
    {
        float t = frame * 0.016f;
        CustomLeanAxis.Value = MathF.Sin(t);
        PickUpSpeed.Value = 0.5f + 0.5f * MathF.Sin(t * 0.3f);
        DeltaAngularVelocity.Value = -40f - MathF.Cos(t);
        FSuspensionElevation.Value = 0.02f * MathF.Sin(t * 7f);
        RSuspensionAngle.Value = 3f * MathF.Sin(t * 5f);
        LeanFowardAngle.Value = 10f * MathF.Sin(t * 0.7f);
        LeanSidewaysAngle.Value = 20f * MathF.Sin(t);
        ImpactDirectionNV.Value = Vector3.Normalize(new Vector3(MathF.Sin(t), 0.1f, MathF.Cos(t)));
        TurnAngleXNV.Value = 5f * MathF.Sin(t * 1.3f);
        StuntModeBodyNV.Value = 0.5f + 0.5f * MathF.Sin(t * 0.2f);
        WheelieFactorNV.Value = 0.5f + 0.5f * MathF.Cos(t * 0.4f);
        // Integer division makes blocks of 120 frames: false for frames 0 to 119, true for 120 to
        // 239, then false again.
        IsOnWheelie.Value = frame / 120 % 2 == 1;
        // True for two blocks of 90 frames out of three: false for frames 0 to 89, true for 90 to
        // 269. Temp is always its opposite, so both flip in the same frame.
        IsFPressed.Value = frame / 90 % 3 != 0;
        Temp.Value = frame / 90 % 3 == 0;
    }

    /// <summary>
    /// One frame of a steady ride at <paramref name="t"/> seconds along a road that weaves ±8 m every 120 m: what
    /// the physics moves changes every frame; the speed, stunt and wheelie values hold.
    /// </summary>
    public void Cruise(double t)
    {
        // One weave of 120 m takes 6 s at 20 m/s, so at t = 1.5 the phase is a quarter turn.
        // CruisePose uses the same formula, and the two must stay equal.
        float phase = (float)(2 * Math.PI * CruiseSpeed * t / 120.0);
        // Rounds to steps of 0.02, so a sine of 0.333 gives 0.34. Near the turning points the
        // value repeats for several frames, unlike the smooth values below.
        CustomLeanAxis.Value = MathF.Round(MathF.Sin(phase) * 50f) / 50f;
        PickUpSpeed.Value = 1f;
        // The base is -20 / 0.31, about -64.5, with a ripple of 0.4 that keeps it changing every
        // frame.
        DeltaAngularVelocity.Value = -CruiseSpeed / 0.31f + 0.4f * MathF.Sin((float)t * 13f);
        FSuspensionElevation.Value = 0.08f + 0.01f * MathF.Sin((float)t * 11f);
        RSuspensionAngle.Value = 12f + 0.8f * MathF.Sin((float)t * 9f);
        LeanFowardAngle.Value = 4f + 0.5f * MathF.Sin((float)t * 3f);
        // The swing of 34 degrees matches the roll of 0.6 radians in CruisePose, with the same
        // sign.
        LeanSidewaysAngle.Value = -34f * MathF.Sin(phase);
        TurnAngleXNV.Value = 6f * MathF.Cos(phase);
        IsFPressed.Value = true;
    }

    /// <summary>Metres a second of <see cref="Cruise"/>.</summary>
    public const float CruiseSpeed = 20f;

    /// <summary>The pose <see cref="Cruise"/> goes with.</summary>
    public static (Vector3 Position, Quaternion Rotation) CruisePose(double t)
    {
        // Distance and phase stay in double and are cast to float only at the end, which keeps
        // small frame steps exact on long rides.
        double along = CruiseSpeed * t;
        double phase = 2 * Math.PI * along / 120.0;
        // The ride starts at z = -500 and passes z = 0 after 25 s.
        var position = new Vector3((float)(8 * Math.Sin(phase)), 0.35f + 0.02f * (float)Math.Sin(t * 9), (float)along - 500f);
        // The heading follows the slope of the sideways curve. It is steepest at phase 0, where
        // the slope of 0.419 gives about 0.40 radians, and is zero at the widest points.
        float yaw = MathF.Atan((float)(8 * 2 * Math.PI / 120.0 * Math.Cos(phase)));
        return (position, Quaternion.CreateFromYawPitchRoll(yaw, 0.01f * (float)Math.Sin(t * 7), -0.6f * (float)Math.Sin(phase)));
    }
}
