using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Game.bike;

namespace Motoville.Game.content.bikes;

/// <summary>The main objects of a bike being built, for a model's own decoration step.</summary>
public sealed class BikeParts
{
    public required EngineContext Context { get; init; }
    public required BikeModel Model { get; init; }
    public required GameObject Root { get; init; }
    public required GameObject BodyVisual { get; init; }
    public required GameObject Handles { get; init; }
    public required GameObject SwingArm { get; init; }
    public required fisicaandamoto Controller { get; init; }
    public required List<Renderer> PaintedRenderers { get; init; }

    /// <summary>The spinning nodes of the visible wheels, which carry the rims.</summary>
    public GameObject? FrontWheelVisual { get; init; }
    public GameObject? RearWheelVisual { get; init; }

    /// <summary>The stock exhaust pipe.</summary>
    public GameObject? Exhaust { get; init; }
}
