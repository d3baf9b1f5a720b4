namespace Motoville.Game.bike;

/// <summary>
/// What the controller writes on the rider body among the bike's descendants (its owner-written replicated lean
/// values). A bike without a rider body simply skips these writes.
/// </summary>
public interface IRiderLean
{
    float leanFowardAngle { get; set; }
    float leanSidewaysAngle { get; set; }
    bool isOnWheelie { get; set; }
}
