using Motoville.Engine.Maths;
using Motoville.Game.content.customization;
using Motoville.Game.content.sounds;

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

    /// <summary>Which body, wheels and bars the model is drawn with.</summary>
    public BikeStyle Style { get; init; } = BikeStyle.Street;

    public float WheelRadius { get; init; } = 0.32f;
    public float Wheelbase { get; init; } = 1.42f;
    public float BodyMass { get; init; } = 140f;
    public float WheelMass { get; init; } = 10f;

    /// <summary>Tilt of the steering axis from vertical, degrees.</summary>
    public float Rake { get; init; } = 24f;

    /// <summary>Height of the steering head above the front axle.</summary>
    public float HeadHeight { get; init; } = 0.76f;

    public Color4 Paint { get; init; } = Color4.FromBytes(214, 40, 48);
    public Color4 Accent { get; init; } = Color4.FromBytes(245, 245, 245);
    public Color4 Frame { get; init; } = Color4.FromBytes(40, 42, 48);

    /// <summary>Knobbly off-road tyres.</summary>
    public bool Knobbly { get; init; }

    /// <summary>Carries a siren (police-style models).</summary>
    public bool Siren { get; init; }

    /// <summary>Builds a second front wheel beside the first (three-wheelers).</summary>
    public bool SecondFrontWheel { get; init; }

    /// <summary>
    /// Half the distance between the two front wheels of a three-wheeler: the wheels must clear each other and the
    /// hull, or they rub on them.
    /// </summary>
    public float FrontTrackHalf { get; init; } = 0.42f;

    /// <summary>Width of the body's hull collider.</summary>
    public float HullWidth { get; init; } = 0.5f;

    /// <summary>Pedalled, not motorised: pedals that spin with the speed and no engine sound or exhaust.</summary>
    public bool Pedals { get; init; }

    /// <summary>The engine's voice; ignored on a pedalled bike.</summary>
    public EngineVoice Voice { get; init; } = EngineSounds.Street;

    /// <summary>How the garage locks the bike until the player frees it.</summary>
    public BikeUnlock Unlock { get; init; } = BikeUnlock.Free;

    /// <summary>The subscribe panel that offers a <see cref="BikeUnlock.Subscribe"/> bike.</summary>
    public int SubscribePanel { get; init; }

    public BikeTuning Tuning { get; init; } = new();

    /// <summary>Where the workshop's parts sit on this model; null places them as on the street bike, scaled.</summary>
    public BikeSlotLayout? Slots { get; init; }

    /// <summary>Extra parts for this model, run after the common build.</summary>
    public Action<BikeParts>? Decorate { get; init; }
}
