using System.Numerics;
using Motoville.Game.content.bikes;

namespace Motoville.Game.content.customization;

/// <summary>
/// Where a bike model's interchangeable parts sit, in the model's axle layout (origin halfway between the axles at
/// axle height, facing +Z) except <see cref="Light"/>, which is in the steering frame. A new model sets the points
/// its shape needs; <see cref="For"/> gives the street bike's points scaled to the model's wheelbase.
/// </summary>
public sealed record BikeSlotLayout
{
    public Vector3 Tank { get; init; } = new(0f, 0.6f, 0.2f);
    public Vector3 Seat { get; init; } = new(0f, 0.64f, -0.28f);
    public Vector3 Light { get; init; } = new(0f, -0.02f, 0.14f);

    /// <summary>Size of the tank, seat and lights against the street bike's.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Height of the workshop's orbit point above the axles.</summary>
    public float OrbitPointHeight { get; init; } = 0.6f;

    public static BikeSlotLayout For(BikeModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        if (model.Slots is not null) return model.Slots;
        float s = model.Wheelbase / 1.42f;
        var street = new BikeSlotLayout();
        return street with { Tank = street.Tank * s, Seat = street.Seat * s, Scale = s, OrbitPointHeight = street.OrbitPointHeight * s };
    }
}
