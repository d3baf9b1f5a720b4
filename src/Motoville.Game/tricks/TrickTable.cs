using Motoville.Game.content.stunts;

namespace Motoville.Game.Tricks;

/// <summary>
/// The scoring table: per trick family its minimum and rates, the bonuses, and the combo rules. Plain data, so
/// tuning is an edit of <see cref="Default"/> and every figure is tested through <see cref="Score"/>.
/// </summary>
public sealed record TrickTable
{
    /// <summary>Seconds after one trick ends within which the next must start to keep the combo.</summary>
    public float ComboWindow { get; init; } = 2f;

    /// <summary>The multiplier is the number of tricks in the combo, up to this.</summary>
    public int MaxMultiplier { get; init; } = 10;

    public TrickRate Wheelie { get; init; } = new(MinSeconds: 1f, PerSecond: 100f, PerMetre: 4f);

    /// <summary>Fraction of the crash angle above which a wheelie counts as near the limit.</summary>
    public float WheelieLimitBand { get; init; } = 0.8f;

    /// <summary>Extra points per second held inside the limit band.</summary>
    public float WheelieLimitPerSecond { get; init; } = 250f;

    public TrickRate Stoppie { get; init; } = new(MinSeconds: 0.3f, PerSecond: 300f, PerMetre: 10f);

    /// <summary>Air time and height: <see cref="TrickRate.PerMetre"/> counts metres of height above the ground.</summary>
    public TrickRate Air { get; init; } = new(MinSeconds: 0.5f, PerSecond: 200f, PerMetre: 150f);

    /// <summary>Share added for landing on both wheels, upright.</summary>
    public float CleanLandingBonus { get; init; } = 0.5f;

    /// <summary>Points for each full turn of the bike in the air.</summary>
    public int FlipPoints { get; init; } = 1000;

    public TrickRate Burnout { get; init; } = new(MinSeconds: 1f, PerSecond: 60f);

    /// <summary>Stunt poses: nothing below this hold time.</summary>
    public float PoseMinSeconds { get; init; } = 0.5f;

    /// <summary>Rates by the pose object's name; a pose not listed scores with <see cref="UnknownPose"/>.</summary>
    public IReadOnlyDictionary<string, PoseRate> Poses { get; init; } = new Dictionary<string, PoseRate>(StringComparer.Ordinal)
    {
        [StuntPoses.OneHand] = new("Hand up", 60f),
        [StuntPoses.LegsOut] = new("Legs", 80f),
        [StuntPoses.HandDown] = new("Ground", 120f),
        [StuntPoses.Standing] = new("Stand", 150f),
        [StuntPoses.FootOnSeat] = new("On seat", 130f),
    };

    public PoseRate UnknownPose { get; init; } = new("Pose", 60f);

    /// <summary>A pedestrian passed closer than this (m) at <see cref="NearMissSpeed"/> or more is a near miss.</summary>
    public float NearMissDistance { get; init; } = 2f;

    public float NearMissSpeed { get; init; } = 8f;
    public int NearMissPoints { get; init; } = 150;

    /// <summary>Extra near-miss points per m/s above <see cref="NearMissSpeed"/>.</summary>
    public float NearMissPerSpeed { get; init; } = 20f;

    public static TrickTable Default { get; } = new();

    public PoseRate PoseFor(string? poseName) =>
        poseName is not null && Poses.TryGetValue(poseName, out var rate) ? rate : UnknownPose;

    /// <summary>Minimum hold time of a trick family (0 for near misses, which are instant).</summary>
    public float MinSecondsOf(TrickKind kind) => kind switch
    {
        TrickKind.Wheelie => Wheelie.MinSeconds,
        TrickKind.Stoppie => Stoppie.MinSeconds,
        TrickKind.Air => Air.MinSeconds,
        TrickKind.Pose => PoseMinSeconds,
        TrickKind.Burnout => Burnout.MinSeconds,
        _ => 0f,
    };

    /// <summary>
    /// Points for a finished trick; 0 when it fell short of its family's minimum. <paramref name="poseName"/> picks
    /// the pose rate for <see cref="TrickKind.Pose"/>.
    /// </summary>
    public int Score(in Trick t, string? poseName = null)
    {
        if (!float.IsFinite(t.Seconds) || t.Seconds < MinSecondsOf(t.Kind)) return 0;
        float points = t.Kind switch
        {
            TrickKind.Wheelie => Rate(Wheelie, t.Seconds, t.Metres) + WheelieLimitPerSecond * Clamp(t.NearLimitSeconds, 0f, t.Seconds),
            TrickKind.Stoppie => Rate(Stoppie, t.Seconds, t.Metres),
            TrickKind.Air => (Rate(Air, t.Seconds, t.Height) + FlipPoints * Math.Max(0, t.Flips)) * (t.Clean ? 1f + CleanLandingBonus : 1f),
            TrickKind.Pose => PoseFor(poseName).PerSecond * t.Seconds,
            TrickKind.Burnout => Rate(Burnout, t.Seconds, 0f),
            TrickKind.NearMiss => t.Speed >= NearMissSpeed ? NearMissPoints + NearMissPerSpeed * (t.Speed - NearMissSpeed) : 0f,
            _ => 0f,
        };
        return float.IsFinite(points) ? (int)MathF.Round(Math.Clamp(points, 0f, 1_000_000f)) : 0;
    }

    private static float Rate(TrickRate r, float seconds, float metres) => r.PerSecond * seconds + r.PerMetre * Clamp(metres, 0f, float.MaxValue);

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : lo;
}
