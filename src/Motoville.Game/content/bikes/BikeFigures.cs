using Motoville.Game.bike;


namespace Motoville.Game.content.bikes;

/// <summary>
/// A bike's headline figures worked out from its tuning, the way the controller drives it: the garage shows these,
/// so they change when the tuning does.
/// </summary>
public static class BikeFigures
{
    /// <summary>
    /// Top speed in m/s: where the pull of the drive in top gear (the push at the top of the gear plus the rear
    /// wheel's torque at the tyre) equals the body's linear drag while riding.
    /// </summary>
    public static float TopSpeed(BikeModel model)
    {
        var t = model.Tuning;
        float pull = t.Acceleration.Evaluate(1f) + t.Torque / MathF.Max(0.05f, model.WheelRadius);
        float resistance = model.BodyMass * fisicaandamoto.GroundDrag;
        return resistance > 0f ? pull / resistance : float.PositiveInfinity;
    }

    /// <summary>Mass of everything that rolls: the body, the wheels and the suspension parts, kg.</summary>
    public static float Mass(BikeModel model) =>
        model.BodyMass + model.WheelMass * (model.SecondFrontWheel ? 3.2f : 2.2f) + BikeTemplateBuilder.SuspensionMass;

    /// <summary>The rear wheel's drive torque, N·m.</summary>
    public static float Torque(BikeModel model) => model.Tuning.Torque;

    public static int Gears(BikeModel model) => Math.Max(1, model.Tuning.Gears);
}
