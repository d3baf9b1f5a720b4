using System.Numerics;
using Motoville.Net;

namespace Motoville.Bench.Net;

/// <summary>The replicated state of a ridden bike: controller, suspension, rider body and engine sound values.</summary>
public sealed class BikeLikeRider : NetworkBehaviour
{
    // Controller.
    public readonly NetworkVariable<float> CustomLeanAxis = new();
    public readonly NetworkVariable<float> PickUpSpeed = new();
    public readonly NetworkVariable<float> DeltaAngularVelocity = new();
    public readonly NetworkVariable<FixedString32> PlayerName = new();
    public readonly NetworkVariable<FixedString512> Message = new();
    // Suspension.
    public readonly NetworkVariable<float> FSuspensionElevation = new();
    public readonly NetworkVariable<float> RSuspensionAngle = new();
    // Rider body.
    public readonly NetworkVariable<float> LeanFowardAngle = new();
    public readonly NetworkVariable<float> LeanSidewaysAngle = new();
    public readonly NetworkVariable<bool> IsOnWheelie = new();
    public readonly NetworkVariable<Vector3> ImpactDirectionNV = new(new Vector3(0, 0, 1));
    public readonly NetworkVariable<float> TurnAngleXNV = new();
    public readonly NetworkVariable<float> StuntModeBodyNV = new();
    public readonly NetworkVariable<float> WheelieFactorNV = new();
    // Engine sound.
    public readonly NetworkVariable<bool> IsFPressed = new();
    public readonly NetworkVariable<bool> IsCPressed = new();
    public readonly NetworkVariable<bool> Temp = new();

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
        IsOnWheelie.Value = frame / 120 % 2 == 1;
        IsFPressed.Value = frame / 90 % 3 != 0;
        Temp.Value = frame / 90 % 3 == 0;
    }
}
