/*
 * Builds bikes, ragdolls and kinematic walkers directly in a Jitter2 world and advances them one
 * fixed step at a time. The constructor creates the bodies and constraints and keeps lists of the
 * driven wheels, servos and walkers. StepOnce raises the step counter, writes wheel spin, servo
 * targets and walker positions derived from it, and then steps the world. Sizes, poses and drive
 * values come from BenchLayout and the step length from EngineBikeScene, so a change there reaches
 * both scenes.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Motoville.Bench.Physics;

/// <summary>
/// The same bodies and constraints as <see cref="EngineBikeScene"/> built straight on the solver, stepped with the
/// same sub-steps, the game's iterations (the bikes' 12 for the whole world, as the solver has one count) and
/// continuous detection on bikes and ragdolls: the baseline for the engine layer's overhead. Walkers are kinematic
/// capsules placed along their path (no sweeps), wheel torque is applied as a direct spin change, the ragdoll
/// servos follow the same moving pose.
/// </summary>
public sealed class BareBikeScene : IDisposable
{
    private const int Substeps = 2;
    private readonly World world = new();
    private readonly List<RigidBody> drivenWheels = new();
    private readonly List<RigidBody> walkers = new();
    /// <summary>
    /// The bone index is kept beside the servo because root bones have no servo, so a position in
    /// this list is not a bone number.
    /// </summary>
    private readonly List<(AngularServo Servo, int Bone)> servos = new();
    private int step;

    public BareBikeScene(int bikes, int ragdolls, int walkerCount, bool continuous = true)
    {
        world.Gravity = new JVector(0, -9.81f, 0);
        world.SubstepCount = Substeps;
        world.SolverIterations = (BenchLayout.BikeSolverIterations, 4);
        var filter = new JointedPairs();
        // The world keeps using this instance, so pairs added below while the joints are built
        // still take effect.
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = new TriangleEdgeCollisionFilter();

        BenchGround.Build(out var vertices, out var indices);
        var jv = new JVector[vertices.Length];
        for (int i = 0; i < jv.Length; i++) jv[i] = new JVector(vertices[i].X, vertices[i].Y, vertices[i].Z);
        var mesh = new TriangleMesh(jv, indices, true);
        var ground = world.CreateRigidBody();
        // Each triangle becomes its own shape, 20,000 in all; Preserve skips a mass update for
        // every one of them, and the body turns static right after.
        for (int i = 0; i < mesh.Indices.Length; i++) ground.AddShape(new TriangleShape(mesh, i), MassInertiaUpdateMode.Preserve);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;

        // Turns a damping rate of 0.05 per second into the fraction of spin lost per step: 0.001 /
        // 1.001, about 0.000999, which leaves 1 / (1 + h d) of the spin.
        float angularDamping = EngineBikeScene.Step * 0.05f / (1f + EngineBikeScene.Step * 0.05f);
        for (int b = 0; b < bikes; b++)
        {
            var at = BenchLayout.BikePosition(b);
            var body = Body(new BoxShape(BenchLayout.BodySize.X, BenchLayout.BodySize.Y, BenchLayout.BodySize.Z), at + new Vector3(0, BenchLayout.BodyHeight, 0), BenchLayout.BodyMass, angularDamping);
            body.EnableCcd = continuous;
            for (int w = 0; w < 3; w++)
            {
                var wheel = Body(new SphereShape(BenchLayout.WheelRadius), at + BenchLayout.WheelOffset(w), BenchLayout.WheelMass, angularDamping);
                wheel.EnableCcd = continuous;
                // The ball socket pins the wheel centre to the body and the full-range hinge angle
                // leaves only spin about X free. Both are initialized from the current poses, so
                // the bodies must already be in place.
                var bs = world.CreateConstraint<BallSocket>(body, wheel);
                bs.Initialize(wheel.Position);
                var hinge = world.CreateConstraint<HingeAngle>(body, wheel);
                hinge.Initialize(JVector.UnitX, AngularLimit.Full);
                filter.Add(body, wheel);
                if (w > 0) drivenWheels.Add(wheel);
            }
        }

        // Drive tuning as the engine derives it: softness 1/(c + h k), bias h k/(c + h k) scaled by the sub-steps.
        float h = EngineBikeScene.Step / Substeps;
        float k = BenchLayout.DriveSpring, c = BenchLayout.DriveDamper;
        for (int r = 0; r < ragdolls; r++)
        {
            var at = BenchLayout.RagdollPosition(r);
            var bodies = new RigidBody[BenchLayout.Bones.Length];
            for (int i = 0; i < bodies.Length; i++)
            {
                var bone = BenchLayout.Bones[i];
                // Bone heights include the round caps while the shape wants the straight part
                // alone: the spine gives 0.3 - 0.28 = 0.02, and the hips 0, which the clamp keeps
                // from going negative.
                var cap = new CapsuleShape(bone.Radius, MathF.Max(0f, bone.Height - 2f * bone.Radius));
                // The solver's capsule stands along Y, so direction 0 is turned onto X and
                // direction 2 onto Z.
                var rot = bone.Direction == 0 ? JMatrix.CreateRotationZ(-MathF.PI / 2f) : bone.Direction == 2 ? JMatrix.CreateRotationX(MathF.PI / 2f) : JMatrix.Identity;
                var rb = Body(new TransformedShape(cap, JVector.Zero, rot), at + bone.Position, 1f, angularDamping);
                rb.EnableCcd = continuous;
                bodies[i] = rb;
                if (bone.Parent < 0) continue;
                // Parents come before their children in Bones, so this entry is already filled.
                var parent = bodies[bone.Parent];
                var bs = world.CreateConstraint<BallSocket>(parent, rb);
                bs.Initialize(rb.Position);
                var servo = world.CreateConstraint<AngularServo>(parent, rb);
                servo.Initialize();
                // The same cap the engine applies: no stiffer than the step can resolve for the lighter side.
                float inertia = 1f / (1f / SmallestMoment(rb) + 1f / SmallestMoment(parent));
                // With h = 0.01 the limits are 40,000 and 400 times the inertia, so the spring is
                // cut below an inertia of 0.025 and the damper below 0.25. Uncapped, the softness
                // is 1 / 110 and the bias 10 / 110 * 2, about 0.18.
                float kc = MathF.Min(k, inertia * 4f / (h * h)), cc = MathF.Min(c, inertia * 4f / h);
                servo.Softness = 1f / (cc + h * kc);
                servo.Bias = h * kc / (cc + h * kc) * Substeps;
                servo.MaximumTorque = BenchLayout.DriveMaxForce;
                servos.Add((servo, i));
                filter.Add(parent, rb);
            }
        }

        // Length of the straight part between the caps: 1.8 - 2 * 0.3 = 1.2 m.
        float half = (BenchLayout.WalkerHeight - 2f * BenchLayout.WalkerRadius);
        for (int i = 0; i < walkerCount; i++)
        {
            var rb = world.CreateRigidBody();
            rb.AddShape(new CapsuleShape(BenchLayout.WalkerRadius, half));
            rb.Position = ToJ(BenchLayout.WalkerPosition(i, 0f) + new Vector3(0, BenchLayout.WalkerHeight / 2f, 0));
            rb.MotionType = MotionType.Kinematic;
            walkers.Add(rb);
        }
    }

    /// <summary>
    /// The largest diagonal entry of the inverse inertia belongs to the axis that is easiest to
    /// turn: entries 100, 50 and 50 give 0.01. The body needs its mass set first.
    /// </summary>
    private static float SmallestMoment(RigidBody rb)
    {
        var inv = rb.InverseInertia;
        return 1f / MathF.Max(inv.M11, MathF.Max(inv.M22, inv.M33));
    }

    /// <summary>
    /// The shape must be added before the mass is set, because the inertia for that mass is
    /// computed from the attached shapes.
    /// </summary>
    private RigidBody Body(RigidBodyShape shape, Vector3 position, float mass, float angularDamping)
    {
        var rb = world.CreateRigidBody();
        // The engine's default material.
        rb.Friction = 0.6f;
        rb.AddShape(shape);
        rb.SetMassInertia(mass);
        rb.Position = ToJ(position);
        rb.Damping = (0f, angularDamping);
        return rb;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    public void StepOnce()
    {
        step++;
        float torque = BenchLayout.DriveTorque(step);
        for (int i = 0; i < drivenWheels.Count; i++)
        {
            var wheel = drivenWheels[i];
            // Taken by reference so that the new spin lands in the body itself. The wheel's own X
            // axis is turned to world space and scaled by the inverse inertia: 40 * 0.02 = 0.8
            // over 0.4096 adds about 1.95 rad/s a step.
            ref var data = ref wheel.Data;
            var axis = JVector.Transform(new JVector(torque * EngineBikeScene.Step, 0, 0), data.Orientation);
            data.AngularVelocity += JVector.Transform(axis, data.InverseInertiaWorld);
        }
        for (int i = 0; i < servos.Count; i++)
        {
            var axis = JVector.UnitX;
            servos[i].Servo.TargetRelativeOrientation = JQuaternion.CreateFromAxisAngle(axis, BenchLayout.PoseAngle(step, servos[i].Bone));
        }
        for (int i = 0; i < walkers.Count; i++)
            walkers[i].Position = ToJ(BenchLayout.WalkerPosition(i, step * EngineBikeScene.Step) + new Vector3(0, BenchLayout.WalkerHeight / 2f, 0));
        // False keeps the solver on the calling thread.
        world.Step(EngineBikeScene.Step, false);
    }

    public void Dispose() => world.Dispose();

    /// <summary>Jointed bodies do not collide with each other, as in the engine.</summary>
    private sealed class JointedPairs : IBroadPhaseFilter
    {
        private readonly HashSet<(ulong, ulong)> pairs = new();

        public void Add(RigidBody a, RigidBody b)
        {
            pairs.Add((a.RigidBodyId, b.RigidBodyId));
            pairs.Add((b.RigidBodyId, a.RigidBodyId));
        }

        /// <summary>
        /// True lets a pair collide. Proxies that are not body shapes pass, and pairs are stored in
        /// both orders so the lookup works whichever proxy comes first.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody is null || b.RigidBody is null
            || !pairs.Contains((a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }
}
