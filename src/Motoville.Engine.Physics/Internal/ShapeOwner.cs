/*
 * Finds the collider behind a solver shape by the shape's concrete type; other shapes give null,
 * so callers must be ready for it.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Motoville.Engine.Physics.Internal;

internal static class ShapeOwner
{
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };

    public static Collider? Of(RigidBodyShape shape) => shape switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape m => m.Owner,
        _ => null,
    };
}
