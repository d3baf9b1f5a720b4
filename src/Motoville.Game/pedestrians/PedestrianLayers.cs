using Motoville.Engine.Core;
using Motoville.Engine.Physics;

namespace Motoville.Game.pedestrians;

/// <summary>
/// Walkers' capsules and body volumes live on their own layer, which does not collide with itself: two walkers that
/// meet (one spawned where another still stands at the route start, say) slip past each other instead of locking
/// together. Their sensors stay on the default layer, so a walker still waits behind one standing in its way.
/// </summary>
public static class PedestrianLayers
{
    public const int Walker = 9;

    public static void Apply(EngineContext ctx) => PhysicsWorld.For(ctx).IgnoreLayerCollision(Walker, Walker);
}
