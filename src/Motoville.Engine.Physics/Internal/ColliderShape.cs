using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Motoville.Engine.Physics.Internal;

/// <summary>A collider's primitive placed in its body's frame. The base offset is kept so the centre of mass can move cheaply.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, Vector3 baseTranslation, in JMatrix transform)
        : base(shape, Conv.J(baseTranslation), transform)
    {
        Owner = owner;
        BaseTranslation = baseTranslation;
    }

    public Collider Owner { get; }

    /// <summary>Position of the primitive's centre relative to the body object's origin, in the object's axes.</summary>
    public Vector3 BaseTranslation { get; }
}
