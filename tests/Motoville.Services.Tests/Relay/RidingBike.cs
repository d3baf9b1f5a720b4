using System.Numerics;
using Motoville.Net;

namespace Motoville.Services.Tests.Relay;

/// <summary>
/// The replicated state of a ridden bike as the game's bike carries it (controller, suspension, rider body, engine
/// sound), on the root beside its pose. <see cref="Ride"/> moves it along a weaving road at a steady speed.
/// </summary>
public sealed class RidingBike : NetworkBehaviour
{
    public const string TemplateId = "riding-bike";

    public readonly NetworkVariable<float> CustomLeanAxis = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> PickUpSpeed = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> DeltaAngularVelocity = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<FixedString32> PlayerName = new();
    public readonly NetworkVariable<FixedString512> Message = new();
    public readonly NetworkVariable<float> FSuspensionElevation = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> RSuspensionAngle = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> LeanFowardAngle = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> LeanSidewaysAngle = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<bool> IsOnWheelie = new NetworkVariable<bool>().FollowsPlayback();
    public readonly NetworkVariable<Vector3> ImpactDirectionNV = new(new Vector3(0, 0, 1));
    public readonly NetworkVariable<float> TurnAngleXNV = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> StuntModeBodyNV = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<float> WheelieFactorNV = new NetworkVariable<float>().FollowsPlayback();
    public readonly NetworkVariable<bool> IsFPressed = new();
    public readonly NetworkVariable<bool> IsCPressed = new();
    public readonly NetworkVariable<bool> Temp = new();

    /// <summary>Metres a second along the road.</summary>
    public const float Speed = 20f;

    // The road weaves ±8 m every 120 m.
    private const float Sway = 8f;
    private const float Wavelength = 120f;

    public RidingBike()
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

    /// <summary>Where the road puts the bike <paramref name="t"/> seconds into the ride, and its heading.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseAt(double t)
    {
        double along = Speed * t;
        double phase = 2 * Math.PI * along / Wavelength;
        var position = new Vector3((float)(Sway * Math.Sin(phase)), 0.35f + 0.02f * (float)Math.Sin(t * 9), (float)along - 500f);
        float slope = (float)(Sway * 2 * Math.PI / Wavelength * Math.Cos(phase));
        float yaw = MathF.Atan(slope);
        float roll = -0.6f * (float)Math.Sin(phase); // leaning into each bend
        float pitch = 0.01f * (float)Math.Sin(t * 7);
        return (position, Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll));
    }

    /// <summary>One frame of riding: the pose follows the road; the physics-driven values move every frame.</summary>
    public void Ride(double t)
    {
        var (position, rotation) = PoseAt(t);
        Transform.SetPositionAndRotation(position, rotation);
        float phase = (float)(2 * Math.PI * Speed * t / Wavelength);
        CustomLeanAxis.Value = MathF.Round(MathF.Sin(phase) * 50f) / 50f; // the input axis moves in steps
        PickUpSpeed.Value = 1f;
        DeltaAngularVelocity.Value = -Speed / 0.31f + 0.4f * MathF.Sin((float)t * 13f);
        FSuspensionElevation.Value = 0.08f + 0.01f * MathF.Sin((float)t * 11f);
        RSuspensionAngle.Value = 12f + 0.8f * MathF.Sin((float)t * 9f);
        LeanFowardAngle.Value = 4f + 0.5f * MathF.Sin((float)t * 3f);
        LeanSidewaysAngle.Value = -34f * MathF.Sin(phase);
        TurnAngleXNV.Value = 6f * MathF.Cos(phase);
        IsFPressed.Value = true;
    }
}
