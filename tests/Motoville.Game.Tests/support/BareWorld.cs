/*
 * Gives a test its own headless engine context on a uniquely named temporary directory, with
 * helpers that run code inside that context.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;

namespace Motoville.Game.Tests.support;

/// <summary>An empty headless instance for small hand-built fixtures.</summary>
public sealed class BareWorld : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-game-tests", Guid.NewGuid().ToString("N"));

    public BareWorld()
    {
        Directory.CreateDirectory(dir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        Host = new HeadlessHost(Context);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }

    public T Do<T>(Func<T> f) { using (Context.Enter()) return f(); }
    public void Do(Action f) { using (Context.Enter()) f(); }

    public void Dispose()
    {
        // The context goes first so that it has let go of its files; an IOException from the
        // delete is swallowed so leftovers cannot fail a test.
        Context.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
