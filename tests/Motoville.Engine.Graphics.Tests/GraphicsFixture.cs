/*
 * Gives each test its own headless engine with a temporary data directory, and helpers that make
 * objects and renderers in it. The constructor enters the context before it makes the host, and
 * Dispose undoes this in reverse, so tests hold the fixture in a using declaration.
 */
using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics.Tests;

/// <summary>A headless engine instance, current on the test's thread while it lives.</summary>
internal sealed class GraphicsFixture : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("motoville-gfx-").FullName;
    private readonly EngineContext.Scope scope;

    public GraphicsFixture()
    {
        Context = new EngineContext(new EngineOptions { DataDirectory = directory, LogToConsole = false, Headless = true });
        scope = Context.Enter();
        Host = new Motoville.Engine.Hosting.HeadlessHost(Context);
    }

    public EngineContext Context { get; }
    public Motoville.Engine.Hosting.HeadlessHost Host { get; }
    public GraphicsWorld World => Context.Graphics();

    public GameObject Object(string name = "Object") => new(Context, name);

    public MeshRenderer Renderer(string name, Mesh mesh, params Material?[] materials)
    {
        var go = Object(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    public void Dispose()
    {
        // The scope ends before its context is disposed, and the directory goes last, once the
        // engine is down. A failed delete with an IOException must not fail the test.
        scope.Dispose();
        Context.Dispose();
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }
}
