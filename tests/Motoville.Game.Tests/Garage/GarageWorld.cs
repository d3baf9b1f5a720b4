/*
 * Runs a headless engine over a data directory owned by the caller, with scenes that build
 * nothing, so garage tests can place their own objects and step frames through Host. Do enters the
 * context for the length of one call, and disposing ends the context but leaves the directory in
 * place.
 */
using Motoville.Engine.Application;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Scenes;

namespace Motoville.Game.Tests.Garage;

/// <summary>A headless instance over a data directory that outlives it, so a second instance sees a restart.</summary>
public sealed class GarageWorld : IDisposable
{
    public GarageWorld(string dataDir, bool menuScene = true)
    {
        // Links already has its value here, because property initializers run before the
        // constructor body.
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, UrlLauncher = Links });
        Host = new HeadlessHost(Context);
        Context.Scenes.Register(new SceneDefinition("Empty", _ => { }));
        Context.Scenes.Register(new SceneDefinition("JogoCena", _ => { }));
        if (menuScene) Context.Scenes.Register(new SceneDefinition("Menu", _ => { }));
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public RecordingLinks Links { get; } = new();

    public T Do<T>(Func<T> f) { using (Context.Enter()) return f(); }
    public void Do(Action f) { using (Context.Enter()) f(); }

    public void Dispose() => Context.Dispose();

    public sealed class RecordingLinks : IUrlLauncher
    {
        public List<Uri> Opened { get; } = new();
        public void Open(Uri url) => Opened.Add(url);
    }
}
