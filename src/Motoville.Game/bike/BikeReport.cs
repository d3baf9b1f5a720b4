/*
 * Looks up the owned bike afresh inside context.Enter() on every property read, so values follow
 * the bike owned at that moment and two reads may differ. With no owner, present is false and the
 * other properties are null.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Game.bike;

/// <summary>
/// The local bike's state for the run report, read when the report is written. Absent values read as null.
/// </summary>
public sealed class BikeReport(EngineContext context)
{
    public const string StateKey = "bike";

    /// <summary>
    /// The struct constraint makes T? a Nullable, so a missing bike stays distinct from a real 0 or
    /// false.
    /// </summary>
    private T? Read<T>(Func<fisicaandamoto, T> read) where T : struct
    {
        using (context.Enter())
        {
            var bike = fisicaandamoto.Owner;
            return bike is null ? null : read(bike);
        }
    }

    public bool present => Read(_ => true) ?? false;
    /// <summary>
    /// An array is a reference type and cannot go through Read, so the lookup is repeated here.
    /// </summary>
    public float[]? position
    {
        get
        {
            using (context.Enter())
            {
                var bike = fisicaandamoto.Owner;
                if (bike is null) return null;
                var p = bike.Transform.Position;
                return [p.X, p.Y, p.Z];
            }
        }
    }
    public float? speed => Read(b => b.currentSpeed);
    public int? gear => Read(b => b.currGear);
    public int? engineGear => Read(b => b.engineSettings.currentGear);
    public float? gearRatio => Read(b => b.engineSettings.gearRatio);
    public float? pitch => Read(b => SignedAngle(Rotations.ToEuler(b.Transform.Rotation).X));
    public float? roll => Read(b => SignedAngle(Rotations.ToEuler(b.Transform.Rotation).Z));
    public bool? isOnWheelie => Read(b => b.isOnWheelie);
    public bool? isAirborne => Read(b => b.isAirborne);
    public bool? stuntMode => Read(b => b.stuntMode);
    public bool? isReversing => Read(b => b.isReversing);
    public float? TimeOnAngleLimit => Read(b => b.TimeOnAngleLimit);
    /// <summary>
    /// A bike without a BurnoutController gives false here and 0 trail points below, not null.
    /// </summary>
    public bool? burnout => Read(b => b.GetComponent<BurnoutController>() is { } c && c.TG);
    public int? trailPoints => Read(b => b.GetComponent<BurnoutController>()?.pontosRastro.Count ?? 0);

    /// <summary>
    /// Maps 0…360 degrees to −180…180: 350 becomes −10, while 180 stays 180.
    /// </summary>
    private static float SignedAngle(float a) => a > 180f ? a - 360f : a;
}
