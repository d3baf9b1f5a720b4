namespace Motoville.Game.content.bikes;

/// <summary>The family of body a bike model is drawn with.</summary>
public enum BikeStyle
{
    Street,
    Sport,
    Dirt,
    Scooter,
    Cruiser,
    Bicycle,
    Trike,
    Police,
}
