/*
 * Sets up bikes, ragdolls and walkers as engine game objects in a headless context and advances
 * them one frame at a time. The constructor builds everything while the context is entered, and
 * StepOnce enters it again to run a frame. During the physics step the nested behaviours act on
 * their own objects: Driver applies wheel torque, Poser turns joint targets and Walker moves a
 * character. Each counts its own steps and asks BenchLayout for the value at that step, which
 * keeps this scene on the same schedule as BareBikeScene.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Physics;

namespace Motoville.Bench.Physics;

/// <summary>
/// The benchmark scene through the engine layer: a mesh ground, bike-like assemblies (a body and three wheels on
/// configurable joints, rear wheels driven) with the game's bike settings (12 solver iterations, continuous
/// detection), 15-bone ragdolls with continuous detection and slerp drives following a moving pose (so they stay
/// awake), and walking character movers.
/// </summary>
public sealed class EngineBikeScene : IDisposable
{
    public const float Step = 0.02f;
    /// <summary>
    /// The random suffix gives each scene its own data folder, so scenes alive at the same time do
    /// not share one; Dispose deletes it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-bench-physics-" + Guid.NewGuid().ToString("N"));

    public EngineBikeScene(int bikes, int ragdolls, int walkers)
    {
        Context = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        // GameObject takes no context argument, so the objects have to be created while this
        // context is the entered one.
        using (Context.Enter())
        {
            World = PhysicsWorld.For(Context);
            var ground = new GameObject("ground");
            BenchGround.Build(out var vertices, out var indices);
            ground.AddComponent<MeshCollider>().SetMesh(vertices, indices);
            for (int i = 0; i < bikes; i++) Bike(BenchLayout.BikePosition(i));
            for (int i = 0; i < ragdolls; i++) Ragdoll(BenchLayout.RagdollPosition(i));
            for (int i = 0; i < walkers; i++)
            {
                var go = new GameObject("walker" + i);
                go.Transform.Position = BenchLayout.WalkerPosition(i, 0f);
                var cc = go.AddComponent<CharacterController>();
                cc.Radius = BenchLayout.WalkerRadius;
                cc.Height = BenchLayout.WalkerHeight;
                // Raises the capsule by half its height, 0.9 m, so that the transform sits at the
                // walker's feet, where WalkerPosition places it.
                cc.Center = new Vector3(0, BenchLayout.WalkerHeight / 2f, 0);
                go.AddComponent<Walker>().Index = i;
            }
        }
    }

    public EngineContext Context { get; }
    public PhysicsWorld World { get; }

    /// <summary>One engine frame holding exactly one physics step.</summary>
    public void StepOnce()
    {
        using (Context.Enter()) Context.RunFrame(Step, Step);
    }

    private static void Bike(Vector3 at)
    {
        var body = new GameObject("bike");
        body.Transform.Position = at + new Vector3(0, BenchLayout.BodyHeight, 0);
        body.AddComponent<BoxCollider>().Size = BenchLayout.BodySize;
        var rb = body.AddComponent<Rigidbody>();
        rb.Mass = BenchLayout.BodyMass;
        rb.SolverIterations = BenchLayout.BikeSolverIterations;
        rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
        for (int w = 0; w < 3; w++)
        {
            var wheel = new GameObject("wheel" + w);
            wheel.Transform.SetParent(body.Transform, false);
            // Set after parenting, because the offset counts from the bike's ground point and not
            // from the body, whose centre is 0.9 m higher.
            wheel.Transform.Position = at + BenchLayout.WheelOffset(w);
            wheel.AddComponent<SphereCollider>().Radius = BenchLayout.WheelRadius;
            var wrb = wheel.AddComponent<Rigidbody>();
            wrb.Mass = BenchLayout.WheelMass;
            // Lifts the engine's limit on spin, as the bare scene sets none for its wheels either.
            wrb.MaxAngularVelocity = float.PositiveInfinity;
            wrb.SolverIterations = BenchLayout.BikeSolverIterations;
            wrb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            var j = wheel.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = rb;
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            // With all else locked, the wheel can only spin about X, which matches the ball socket
            // and hinge angle of the bare scene.
            j.AngularXMotion = ConfigurableJointMotion.Free;
            j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Locked;
            // Wheel 0 is the front one and rolls freely; only the two rear wheels get a driver.
            if (w > 0) wheel.AddComponent<Driver>().Wheel = wrb;
        }
    }

    private static void Ragdoll(Vector3 at)
    {
        var bodies = new Rigidbody[BenchLayout.Bones.Length];
        for (int i = 0; i < BenchLayout.Bones.Length; i++)
        {
            var bone = BenchLayout.Bones[i];
            var go = new GameObject(bone.Name);
            go.Transform.Position = at + bone.Position;
            var cap = go.AddComponent<CapsuleCollider>();
            cap.Radius = bone.Radius;
            cap.Height = bone.Height;
            cap.Direction = bone.Direction;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 1f;
            rb.SolverIterations = 4;
            rb.MaxAngularVelocity = float.PositiveInfinity;
            rb.CollisionDetectionMode = CollisionDetectionMode.Continuous;
            bodies[i] = rb;
            // The hips have no parent, so they get neither a joint nor a Poser.
            if (bone.Parent < 0) continue;
            var j = go.AddComponent<ConfigurableJoint>();
            // Works in one pass because each bone's parent has a lower index in Bones.
            j.ConnectedBody = bodies[bone.Parent];
            j.XMotion = j.YMotion = j.ZMotion = ConfigurableJointMotion.Locked;
            j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = ConfigurableJointMotion.Free;
            j.RotationDriveMode = RotationDriveMode.Slerp;
            j.SlerpDrive = new JointDrive(BenchLayout.DriveSpring, BenchLayout.DriveDamper, BenchLayout.DriveMaxForce);
            j.SwapBodies = true;
            // The bone index shifts the phase of the pose, so neighbouring joints do not swing in
            // unison.
            go.AddComponent<Poser>().Bone = i;
        }
    }

    /// <summary>Moves a ragdoll joint's drive target along the benchmark's animated pose.</summary>
    public sealed class Poser : Behaviour
    {
        public int Bone;
        private ConfigurableJoint joint = null!;
        private int step;

        /// <summary>
        /// The joint is added to the object before this behaviour, so it is there to be found.
        /// </summary>
        protected override void OnStart() => joint = GetComponent<ConfigurableJoint>()!;

        protected override void OnPhysicsStep()
        {
            step++;
            // Same axis and angle as the servo target in BareBikeScene; the counter is raised
            // first, so the first step uses 1 in both scenes.
            joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, BenchLayout.PoseAngle(step, Bone));
        }
    }

    /// <summary>Drives a rear wheel forward and back so the bikes keep moving without leaving the ground mesh.</summary>
    public sealed class Driver : Behaviour
    {
        /// <summary>
        /// Must be assigned before the first physics step, which uses it without a check.
        /// </summary>
        public Rigidbody Wheel = null!;
        private int step;

        protected override void OnPhysicsStep()
        {
            step++;
            // The torque is about the wheel's own X axis and flips with the counter: 40 through
            // step 99, -40 from 100 to 199, then 40 again.
            Wheel.AddRelativeTorque(new Vector3(BenchLayout.DriveTorque(step), 0, 0));
        }
    }

    /// <summary>Walks its character mover round a circle.</summary>
    public sealed class Walker : Behaviour
    {
        public int Index;
        private CharacterController mover = null!;
        private int step;

        protected override void OnStart() => mover = GetComponent<CharacterController>()!;

        protected override void OnPhysicsStep()
        {
            step++;
            var next = BenchLayout.WalkerPosition(Index, step * Step);
            // The move is measured from where the mover really is, so distance lost to a collision
            // is made up in later steps. The extra 5 cm downward keeps pressing it onto the
            // ground.
            mover.Move(next - Transform.Position + new Vector3(0, -0.05f, 0));
        }
    }

    public void Dispose()
    {
        // The context goes first so that it has let go of its files before the folder is deleted.
        // A folder that is missing or still in use raises an IOException, which is ignored.
        Context.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
