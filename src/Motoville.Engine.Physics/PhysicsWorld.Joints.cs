/*
 * Hands each joint the sub-step settings before the solver runs, then projects it after poses are
 * written back.
 */
namespace Motoville.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private void UpdateJoints(float h, int substepsPerSolve)
    {
        for (int i = 0; i < joints.Count; i++) joints[i].Update(this, h, substepsPerSolve);
    }

    private void ProjectJoints()
    {
        for (int i = 0; i < joints.Count; i++) joints[i].Project();
    }
}
