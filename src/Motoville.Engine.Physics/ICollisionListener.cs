namespace Motoville.Engine.Physics;

/// <summary>
/// Implemented by behaviours that want to hear about contacts of the colliders on their object (or, for a body,
/// on its child colliders). Called after each physics step, only while the behaviour is active and enabled.
/// The <see cref="Collision"/> passed in is reused; copy what you keep.
/// </summary>
public interface ICollisionListener
{
    void OnContactBegin(Collision collision);
    void OnContactStay(Collision collision);
    void OnContactEnd(Collision collision);
}
