using Motoville.Engine.Application;
using Motoville.Engine.Input;
using Motoville.Engine.Logging;
using Motoville.Engine.Routines;
using Motoville.Engine.Scenes;
using Motoville.Engine.Settings;
using Motoville.Engine.Time;

namespace Motoville.Engine.Core;

/// <summary>
/// One running game instance: its objects, scenes, clock, routines, input, settings, log and "process-wide"
/// statics. Hosts make the instance current on the thread that runs it, so several instances can run side by side
/// in one process, each on its own thread.
/// </summary>
public sealed class EngineContext : IDisposable
{
    [ThreadStatic] private static EngineContext? current;

    private readonly List<EngineSystem> systems = new();
    private readonly FixedStepper stepper = new();

    public EngineContext(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new GameLog { WriteToConsole = Options.LogToConsole, MinimumLevel = Options.LogLevel };
        if (Options.LogDirectory is not null) Log.OpenFile(Options.LogDirectory);
        Clock = new GameClock();
        Random = new GameRandom(Options.RandomSeed);
        Objects = new ObjectRegistry(this);
        Behaviours = new BehaviourRegistry(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Screen = new ScreenInfo();
        Settings = new SettingsStore(Options.DataDirectory, Log);
        App = new AppServices(this, Options.UrlLauncher);
        SyncContext = new MainThreadSyncContext(e => Log.Exception(e, "async continuation"));
        Templates = new TemplateRegistry();
        current ??= this;
    }

    /// <summary>The instance running on this thread.</summary>
    public static EngineContext Current =>
        current ?? throw new InvalidOperationException("No engine instance is current on this thread.");

    public static bool HasCurrent => current is not null;

    public EngineOptions Options { get; }
    public GameLog Log { get; }
    public GameClock Clock { get; }

    /// <summary>How long the recent physics steps took: every physics-step callback and the world's step.</summary>
    public StepTimings PhysicsStepTimes { get; } = new();
    public GameRandom Random { get; }
    public ObjectRegistry Objects { get; }
    public BehaviourRegistry Behaviours { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public SettingsStore Settings { get; }
    public AppServices App { get; }
    public MainThreadSyncContext SyncContext { get; }
    public TemplateRegistry Templates { get; }
    public InstanceStaticSlots StaticSlots { get; } = new();

    /// <summary>Values the game publishes for the run report's "state" object.</summary>
    public Dictionary<string, object?> ReportState { get; } = new();

    /// <summary>Makes this instance current on the calling thread until the scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        var previousSync = SynchronizationContext.Current;
        current = this;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        SyncContext.BindToCurrentThread();
        return new Scope(previous, previousSync);
    }

    /// <summary>Puts back the instance and synchronisation context that were current before <see cref="Enter"/>.</summary>
    public readonly struct Scope(EngineContext? previous, SynchronizationContext? previousSync) : IDisposable
    {
        public void Dispose()
        {
            current = previous;
            SynchronizationContext.SetSynchronizationContext(previousSync);
        }
    }

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Context = this;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public T GetOrAddSystem<T>(Func<T> create) where T : EngineSystem => GetSystem<T>() ?? AddSystem(create());

    public IReadOnlyList<EngineSystem> Systems => systems;

    public GameObject Instantiate(SpawnTemplate template) => Instantiate(template, null, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, false);

    public GameObject Instantiate(SpawnTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Instantiate(template, parent, position, rotation, true);

    private GameObject Instantiate(SpawnTemplate template, Transform? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, bool setPose)
    {
        Objects.BeginBuild();
        try
        {
            var root = template.BuildUnawoken(this);
            if (parent is not null) root.Transform.SetParent(parent, false);
            if (setPose) root.Transform.SetPositionAndRotation(position, rotation);
            return root;
        }
        finally { Objects.EndBuild(); }
    }

    /// <summary>
    /// One frame: queued async work and systems' between-frame work, the physics steps due, frame callbacks, timed
    /// routines, the animation pass, after-frame callbacks, systems' frame end, then deferred destruction and scene loads.
    /// </summary>
    public void RunFrame(float unscaledDelta, float realDelta)
    {
        var clock = Clock;
        float dt = Math.Clamp(unscaledDelta, 0f, clock.MaximumDeltaTime);
        clock.UnscaledDeltaTime = dt;
        clock.RealTime += Math.Max(0f, realDelta);
        clock.UnscaledTime += dt;
        Input.BeginFrame();

        SyncContext.Drain();
        RunSystems(SystemPoint.BetweenFrames);
        Behaviours.RunStarts();

        float scaled = dt * clock.TimeScale;
        int maxSteps = clock.MaxPhysicsStepsPerFrame;
        if (clock.PhysicsFrameShare > 0f && PhysicsStepTimes.Count > 0)
            maxSteps = FixedStepper.StepsThatFit(Math.Max(realDelta, 1f / 240f), PhysicsStepTimes.Recent, clock.PhysicsFrameShare, maxSteps);
        int steps = stepper.Advance(scaled, clock.FixedDeltaTime, maxSteps);
        double frameStartTime = clock.FrameTime;
        clock.InPhysicsStep = true;
        clock.DeltaTime = clock.FixedDeltaTime;
        for (int s = 0; s < steps; s++)
        {
            clock.FixedTime += clock.FixedDeltaTime;
            clock.Time = clock.FixedTime;
            PhysicsStepTimes.Begin();
            Behaviours.RunStarts();
            Behaviours.RunPhysicsStep();
            RunSystems(SystemPoint.PhysicsStep);
            clock.PhysicsStepCount++;
            PhysicsStepTimes.End();
        }
        clock.InPhysicsStep = false;

        clock.FrameTime = frameStartTime + scaled;
        clock.Time = clock.FrameTime;
        clock.DeltaTime = scaled;
        clock.FrameDeltaTime = scaled;
        Behaviours.RunStarts();
        Behaviours.RunFrame();
        Routines.Tick();
        RunSystems(SystemPoint.AnimationPass);
        Behaviours.RunAfterFrame();
        RunSystems(SystemPoint.FrameEnd);

        Objects.ProcessEndOfFrame();
        Scenes.ProcessPendingLoad();
        Settings.FlushIfDirty();
        clock.FrameCount++;
    }

    private enum SystemPoint { BetweenFrames, PhysicsStep, AnimationPass, FrameEnd }

    // A system that throws is logged and asked to recover; the frame and the other systems go on.
    private void RunSystems(SystemPoint point)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            try
            {
                switch (point)
                {
                    case SystemPoint.BetweenFrames: system.BetweenFrames(); break;
                    case SystemPoint.PhysicsStep: system.PhysicsStep(Clock.FixedDeltaTime); break;
                    case SystemPoint.AnimationPass: system.AnimationPass(); break;
                    default: system.FrameEnd(); break;
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                system.Fault(e, point.ToString());
            }
        }
    }

    /// <summary>The window gained or lost focus: tells the application services and every focus callback, once per change.</summary>
    public void NotifyFocus(bool hasFocus)
    {
        if (App.HasFocus == hasFocus) return;
        App.SetFocus(hasFocus);
        Behaviours.RunFocusChanged(hasFocus);
    }

    /// <summary>The window was minimised or hidden (true), or is back on screen (false).</summary>
    public void NotifyBackground(bool inBackground)
    {
        if (App.IsInBackground == inBackground) return;
        Log.Info(inBackground ? "Window minimised." : "Window back on screen.");
        App.SetBackground(inBackground);
    }

    /// <summary>
    /// Ends the run within <paramref name="budget"/>: every object is destroyed (their destroy callbacks run, and
    /// may queue exit work such as leaving an online room), queued continuations keep running until that work is
    /// done or the time is up, then the systems stop (bounding their waits by <see cref="AppServices.ExitTimeLeft"/>)
    /// and settings are flushed.
    /// </summary>
    public void Shutdown(TimeSpan budget)
    {
        if (App.Exiting) return;
        using var _ = Enter();
        App.BeginExit(budget);
        Scenes.Close();
        foreach (var go in Objects.All.ToList())
            if (!go.IsDestroyed && go.Transform.Parent is null) Objects.DestroyNow(go);
        Objects.Compact();
        while (true)
        {
            SyncContext.Drain();
            if (App.ExitWorkDone && SyncContext.Pending == 0) break;
            if (App.ExitTimeLeft <= TimeSpan.Zero)
            {
                Log.Warning("Shutdown: stopped waiting for the last online calls (time is up).");
                break;
            }
#pragma warning disable RS0030 // Shutdown: no frame loop is left to wait on; the online calls finish on other threads.
            Thread.Sleep(2);
#pragma warning restore RS0030
        }
        DisposeSystems();
        Settings.Flush();
    }

    private void DisposeSystems()
    {
        foreach (var s in systems)
        {
            try { s.Dispose(); }
            catch (Exception e) { Log.Exception(e, $"stopping {s.GetType().Name}"); }
        }
        systems.Clear();
    }

    public void Dispose()
    {
        DisposeSystems();
        Settings.Flush();
        Log.Dispose();
        if (ReferenceEquals(current, this)) current = null;
    }
}
