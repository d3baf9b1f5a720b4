namespace Motoville.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want to hear when a collider enters or leaves a trigger volume: both the trigger's
/// object and the other collider's object (and its body's object) are told, each with the other collider.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerBegin(Collider other);
    void OnTriggerEnd(Collider other);
}
