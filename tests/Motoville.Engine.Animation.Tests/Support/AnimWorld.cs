/*
 * Gives each animation test a separate engine whose time moves only when Frames is called.
 * Disposing it shuts the engine down and then removes its data folder.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;

namespace Motoville.Engine.Animation.Tests.Support;

/// <summary>A headless engine instance with its own temporary data folder, stepped at 60 frames per second.</summary>
public sealed class AnimWorld : IDisposable
{
    public AnimWorld()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "mv-anim-" + Guid.NewGuid().ToString("N"));
        Context = new EngineContext(new EngineOptions { DataDirectory = DataDir, LogToConsole = false, Headless = true });
        Host = new HeadlessHost(Context);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public GameObject Make(string name, Vector3 localPosition = default, Transform? parent = null)
    {
        var go = new GameObject(Context, name);
        // Parenting comes first so that the position set next is read in the parent's space.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public void Dispose()
    {
        Context.Dispose();
        // Cleanup is best effort: a missing folder raises a kind of IOException, and neither that
        // nor a locked file should fail a test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
