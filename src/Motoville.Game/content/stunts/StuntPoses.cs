using System.Numerics;
using Motoville.Game.menus.texts;
using Motoville.Game.rider.stunts;

namespace Motoville.Game.content.stunts;

/// <summary>
/// The shipped stunt poses, in button order. Marker positions are offsets in the bike body's frame from the seat
/// or from a peg, so they follow whatever origin the bike template settles on.
/// </summary>
public static class StuntPoses
{
    public const string OneHand = "MaoNoAr";
    public const string LegsOut = "PernasAbertas";
    public const string HandDown = "MaoNoChao";
    public const string Standing = "EmPe";
    public const string FootOnSeat = "PeNoBanco";

    /// <summary>Pose names by index; indices 3 and 4 are the standing poses the crash rule and foot rotation know.</summary>
    public static IReadOnlyList<string> Names { get; } = [OneHand, LegsOut, HandDown, Standing, FootOnSeat];

    /// <summary>Texts of the button labels, same order.</summary>
    public static IReadOnlyList<string> LabelKeys { get; } =
        [TextKeys.StuntOneHand, TextKeys.StuntLegs, TextKeys.StuntHandDown, TextKeys.StuntStanding, TextKeys.StuntSeat];

    /// <summary>Text of the label of the button that lets go of any pose.</summary>
    public const string NoneLabelKey = TextKeys.StuntNone;

    /// <summary>A pose that holds as long as it is chosen, easing in.</summary>
    public static ValueConfig Always => new() { value = AttachedValue.Nothing, start = 0f, end = 1f, isValueDependant = false };

    /// <summary>A pose that opens up with the wheelie between <paramref name="from"/> and <paramref name="to"/> degrees.</summary>
    public static ValueConfig WithWheelie(float from, float to) =>
        new() { value = AttachedValue.WheelieAngle, start = from, end = to, isValueDependant = true };

    // Offsets from the seat point (the rider's origin).
    public static readonly Vector3 RaisedHand = new(0.52f, 0.78f, 0.02f);
    public static readonly Vector3 HangingHips = new(-0.50f, -0.45f, 0.02f);
    public static readonly Vector3 TankHand = new(-0.12f, 0.05f, 0.45f);
    public static readonly Vector3 LeanedChest = new(-0.82f, -0.34f, 0.32f);

    /// <summary>The hand on the road: sideways and forward of the seat; its height comes from the ground under the bike.</summary>
    public static readonly Vector2 GroundHandSideForward = new(-0.92f, 0.36f);
    public static readonly Vector3 StandingHips = new(0f, 0.36f, 0.10f);
    public static readonly Vector3 StandingChest = new(0f, 0.80f, 0.16f);
    public static readonly Vector3 SeatFoot = new(0.16f, 0.06f, 0.16f);

    // Offsets from the pegs: legs swung wide and a little forward.
    public static readonly Vector3 LeftLegOut = new(-0.48f, 0.30f, 0.30f);
    public static readonly Vector3 RightLegOut = new(0.48f, 0.30f, 0.30f);

    /// <summary>Hand height above the ground it rests on, in metres.</summary>
    public const float PalmHeight = 0.04f;

    /// <summary>Handlebar turn while a hand is on the ground, degrees: the free hand pulls the bar toward it.</summary>
    public const float HandDownBarTurn = -8f;
}
