/*
 * Assembles a bike in its own headless engine context and hands out its parts as properties, so
 * crash tests can run without loading the ride scene. The constructor builds everything inside one
 * Context.Enter scope and then steps the host once, which lets the components start before a test
 * sees them. After that, tests go through Do and Read, which enter the context for a single call,
 * and step Host in between. Dispose ends the context and removes its data directory.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.content.rider;
using Motoville.Game.crash;
using Motoville.Game.rider;

namespace Motoville.Game.Tests.Crash;

/// <summary>
/// A small bike made by hand, off the network: a floating body with a box collider, two wheel objects with
/// spheres, the controller, the crash component, a rider object with the animation component, and a tiny ragdoll.
/// </summary>
public sealed class HandBuiltBike : IDisposable
{
    /// <summary>
    /// Named with a new GUID for each bike, so bikes in tests that run side by side do not share
    /// files.
    /// </summary>
    private readonly string dataDir;

    /// <summary>
    /// The first two flags leave parts out for the missing-part tests. The extraRider callback is
    /// used only with the plain rider; when realRider is true it is not called.
    /// </summary>
    public HandBuiltBike(bool fallenColliders = true, bool frontSphere = true, Action<GameObject>? extraRider = null, bool realRider = false)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "mv-hand-bike-" + Guid.NewGuid().ToString("N"));
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, RandomSeed = 1 });
        Host = new HeadlessHost(Context);
        using (Context.Enter())
        {
            Root = new GameObject(Context, "Bike");
            Body = Root.AddComponent<Rigidbody>();
            // The bike needs no ground: without gravity it stays where it was built.
            Body.UseGravity = false;
            Box = Root.AddComponent<BoxCollider>();
            Box.Center = new Vector3(0f, 0.36f, -0.02f);
            Box.Size = new Vector3(0.4f, 0.4f, 1.2f);
            Front = Wheel("FrontWheel", new Vector3(0f, 0f, 0.7f), frontSphere);
            Rear = Wheel("RearWheel", new Vector3(0f, 0f, -0.7f), true);
            Controller = Root.AddComponent<fisicaandamoto>();
            Controller.motoGeometry.fPhysicsWheel = Front;
            Controller.motoGeometry.rPhysicsWheel = Rear;
            // Deliberately unlike Box.Center, so a test can tell which centre of mass is in force.
            Controller.centerOfMassOffset = new Vector3(0f, 0.1f, 0.05f);

            Crash = Root.AddComponent<mlkcaido>();
            // The crash rule tests depend on these limits. At 4.5 s beyond the angle limit, 4.4 s
            // must pass and 4.6 s must throw the rider; at 720°/s, a 30° turn in 0.02 s (1500°/s)
            // is too violent and a 1° turn (50°/s) is not.
            Crash.impactThreshold = 4f;
            Crash.angularThreshold = 720f;
            Crash.maxTempoAngleLimit = 4.5f;
            Crash.ragdollTemplate = new SpawnTemplate("TestRagdoll", ctx =>
            {
                var r = new GameObject(ctx, "TestRagdoll");
                // Must stay the first child, because the camera test expects the chase camera to
                // follow child 0 of the ragdoll.
                new GameObject(ctx, "Focus").Transform.SetParent(r.Transform, false);
                r.AddComponent<foiprochao2>();
                return r;
            });
            if (fallenColliders)
            {
                Fallen = new GameObject(Context, "FallenColliders");
                Fallen.Transform.SetParent(Root.Transform, false);
                Fallen.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.5f, 1.5f);
                // Starts switched off, since the crash activates it and recovery hides it again.
                // With fallenColliders false, Crash.inactiveColliders is not set and the
                // controller stops only after a delay.
                Fallen.SetActive(false);
                Crash.inactiveColliders = Fallen;
            }

            if (realRider)
            {
                var handles = new GameObject(Context, "Handles");
                handles.Transform.SetParent(Root.Transform, false);
                handles.Transform.LocalPosition = new Vector3(0f, 0.76f, 0.37f);
                Controller.motoGeometry.handles = handles;
                RiderObject = RiderContent.AttachRider(Root);
                Rider = RiderObject.GetComponent<aiaiacontrolador>()!;
                Geometry = Rider.characterGeometry!;
            }
            else
            {
                RiderObject = new GameObject(Context, "Rider");
                RiderObject.Transform.SetParent(Root.Transform, false);
                RiderObject.Transform.LocalPosition = new Vector3(0f, 0.7f, -0.2f);
                RiderObject.AddComponent<CapsuleCollider>().IsTrigger = true;
                Geometry = new GameObject(Context, "Body");
                Geometry.Transform.SetParent(RiderObject.Transform, false);
                // Called once the rider is parented and before its controller is added, so the
                // callback can reach the bike root through Transform.Parent.
                extraRider?.Invoke(RiderObject);
                Rider = RiderObject.AddComponent<aiaiacontrolador>();
                Rider.characterGeometry = Geometry;
            }
        }
        Host.Step();
    }

    /// <summary>
    /// Uses Context and Root, so both must be set before it is called. Without a sphere the wheel
    /// object still exists, which is the case the crash component logs as an error.
    /// </summary>
    private GameObject Wheel(string name, Vector3 at, bool sphere)
    {
        var w = new GameObject(Context, name);
        w.Transform.SetParent(Root.Transform, false);
        w.Transform.LocalPosition = at;
        if (sphere) w.AddComponent<SphereCollider>().Radius = 0.3f;
        return w;
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public GameObject Root { get; }
    public Rigidbody Body { get; }
    public BoxCollider Box { get; }
    public GameObject Front { get; }
    public GameObject Rear { get; }
    public GameObject? Fallen { get; }
    public fisicaandamoto Controller { get; }
    public mlkcaido Crash { get; }
    public GameObject RiderObject { get; }
    public GameObject Geometry { get; }
    public aiaiacontrolador Rider { get; }

    public T Read<T>(Func<T> read)
    {
        using (Context.Enter()) return read();
    }

    /// <summary>
    /// The using statement leaves the context even when an assertion inside the action throws.
    /// </summary>
    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    public void Dispose()
    {
        // The context is disposed before its directory is deleted. A directory that is locked or
        // denied stays behind rather than failing the test.
        Context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
