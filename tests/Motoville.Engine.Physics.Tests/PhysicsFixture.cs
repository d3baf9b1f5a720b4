/*
 * Gives each physics test its own headless engine and a few helpers that put simple bodies into
 * it. The constructor makes a temporary data directory, creates the context, enters it and
 * attaches a host with 0.02 s frames. Tests add objects, call Steps or Seconds to advance time,
 * and must dispose the fixture to leave the context and delete the directory.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;

namespace Motoville.Engine.Physics.Tests;

/// <summary>A headless engine instance with helpers to build physics scenes.</summary>
public sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// The random part keeps fixtures that are alive at the same time out of each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-phys-" + Guid.NewGuid().ToString("N"));
    private readonly EngineContext.Scope scope;

    public PhysicsFixture()
    {
        Directory.CreateDirectory(dir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        scope = Context.Enter();
        Host = new HeadlessHost(Context, 1f / 50f);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public PhysicsWorld World => PhysicsWorld.For(Context);

    /// <summary>Runs whole physics steps (one per 1/50 s frame).</summary>
    public void Steps(int n) { for (int i = 0; i < n; i++) Host.Step(); }

    /// <summary>
    /// Rounds to the nearest step, so 0.5 s is 25 steps, and float error just below a whole number
    /// doesn't lose one. It assumes the host's frame time is still 0.02.
    /// </summary>
    public void Seconds(float s) => Steps((int)MathF.Round(s / 0.02f));

    public GameObject Ground(float y = 0f, Vector3? size = null, float friction = 0.6f)
    {
        var g = new GameObject("Ground");
        // With the default thickness of 1 m this puts the top face at y. For another thickness the
        // top is at y - 0.5 plus half of it.
        g.Transform.Position = new Vector3(0, y - 0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(100, 1, 100);
        box.Material.StaticFriction = friction;
        box.Material.DynamicFriction = friction;
        return g;
    }

    public Rigidbody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Rigidbody Sphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public void Dispose()
    {
        scope.Dispose();
        Context.Dispose();
        // Deleted last, once the context is disposed. A file still in use, or a directory already
        // gone, must not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
