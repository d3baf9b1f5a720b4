using Motoville.Engine.Maths;
using Motoville.Game.content.customization;

namespace Motoville.Game.content.bikes;

/// <summary>
/// One rideable bike model: its look, its dimensions and its tuning. A new model is a new instance of this with
/// its own values, plus, where it needs more than the common build, a <see cref="Decorate"/> step.
/// </summary>
public sealed class BikeModel
{
    /// <summary>Stable template id, the same on every peer.</summary>
    public required string TemplateId { get; init; }
    public required string DisplayName { get; init; }

    public float WheelRadius { get; init; } = 0.32f;
    public float Wheelbase { get; init; } = 1.42f;
    public float BodyMass { get; init; } = 140f;
    public float WheelMass { get; init; } = 10f;

    /// <summary>Tilt of the steering axis from vertical, degrees.</summary>
    public float Rake { get; init; } = 24f;

    public Color4 Paint { get; init; } = Color4.FromBytes(214, 40, 48);
    public Color4 Accent { get; init; } = Color4.FromBytes(245, 245, 245);
    public Color4 Frame { get; init; } = Color4.FromBytes(40, 42, 48);

    /// <summary>Carries a siren (police-style models).</summary>
    public bool Siren { get; init; }

    /// <summary>Builds a second front wheel beside the first (three-wheelers).</summary>
    public bool SecondFrontWheel { get; init; }

    public BikeTuning Tuning { get; init; } = new();

    /// <summary>Where the workshop's parts sit on this model; null places them as on the street bike, scaled.</summary>
    public BikeSlotLayout? Slots { get; init; }

    /// <summary>Extra parts for this model, run after the common build.</summary>
    public Action<BikeParts>? Decorate { get; init; }
}
