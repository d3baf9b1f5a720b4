/*
 * Gives a test an engine context and headless host over a throwaway data folder, with the context
 * made current through Do and the folder removed on disposal.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;

namespace Motoville.Engine.Tests.Support;

/// <summary>A headless engine instance with its own temporary data folder.</summary>
public sealed class TestInstance : IDisposable
{
    public TestInstance(int seed = 1)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "mv-test-" + Guid.NewGuid().ToString("N"));
        Context = new EngineContext(new EngineOptions { DataDirectory = DataDir, LogToConsole = false, RandomSeed = seed, Headless = true });
        Host = new HeadlessHost(Context);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }

    /// <summary>Runs code with this instance current (outside of a frame).</summary>
    public T Do<T>(Func<T> action)
    {
        // The context stays current until the action has returned or thrown, then the using leaves
        // it.
        using var _ = Context.Enter();
        return action();
    }

    public void Do(Action action)
    {
        using var _ = Context.Enter();
        action();
    }

    public void Dispose()
    {
        Context.Dispose();
        // The context goes first so that it is finished with the folder. A missing folder also
        // lands in the IOException catch, and a failed clean-up does not fail the test.
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
