using Jitter2.Dynamics;

namespace Motoville.Engine.Physics;

/// <summary>
/// The physics world's state for the run report: how many bodies it holds, how many are awake and swept, and a
/// digest of all their states to compare runs by.
/// </summary>
public sealed class PhysicsReport(PhysicsWorld world)
{
    public const string StateKey = "physics";

    public int bodies => world.BodyCount;
    public int colliders => world.ColliderCount;
    public int awake => world.CountBodies(static b => b.IsActive && b.MotionType == MotionType.Dynamic);
    public int swept => world.CountBodies(static b => b.EnableCcd);
    public int solverIterations => world.SolverIterationCount;
    public string digest => world.StateDigest().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
