using System.Net.NetworkInformation;
using System.Reflection;
using Motoville.Engine.Core;

namespace Motoville.Engine.Application;

/// <summary>Application-level services: scene loads, web links, quitting, reachability, version, focus.</summary>
public sealed class AppServices
{
    private readonly EngineContext context;
    private readonly IUrlLauncher launcher;
    private volatile int reachability = (int)Reachability.Reachable;
    private long lastReachabilityCheck = long.MinValue;
    private int checking;
    private volatile bool quitRequested;
    private readonly List<Task> exitWork = new();
    private long exitDeadlineTicks = long.MaxValue;

    internal AppServices(EngineContext context, IUrlLauncher? launcher)
    {
        this.context = context;
        this.launcher = launcher ?? new SystemUrlLauncher();
    }

    public bool QuitRequested => quitRequested;
    public bool HasFocus { get; private set; } = true;

    /// <summary>True while the window is minimised or hidden; a window that only lost focus is still on screen.</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>Version text of the running game, from its entry assembly.</summary>
    public string Version { get; set; } =
        (Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0").Split('+')[0];

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the window is minimised or hidden (true) and when it is back on screen (false).</summary>
    public event Action<bool>? BackgroundChanged;

    public void LoadScene(string name) => context.Scenes.LoadScene(name);
    public void LoadScene(int buildIndex) => context.Scenes.LoadScene(buildIndex);

    /// <summary>Asks the host to end the run after this frame. Safe from any thread (signal handlers).</summary>
    public void Quit()
    {
        if (!quitRequested) context.Log.Info("Quit requested.");
        quitRequested = true;
    }

    /// <summary>
    /// Work that must finish before the process ends (leaving an online room): the host's shutdown keeps running
    /// queued continuations until all of it is done or its time is up.
    /// </summary>
    public void AddExitWork(Task work)
    {
        lock (exitWork) exitWork.Add(work);
    }

    /// <summary>True when every piece of exit work has finished.</summary>
    public bool ExitWorkDone
    {
        get
        {
            lock (exitWork)
            {
                exitWork.RemoveAll(t => t.IsCompleted);
                return exitWork.Count == 0;
            }
        }
    }

    /// <summary>Starts the shutdown clock; parts that stop afterwards bound their waits by <see cref="ExitTimeLeft"/>.</summary>
    public void BeginExit(TimeSpan budget) =>
        Interlocked.Exchange(ref exitDeadlineTicks, Environment.TickCount64 + (long)budget.TotalMilliseconds);

    public bool Exiting => Interlocked.Read(ref exitDeadlineTicks) != long.MaxValue;

    /// <summary>Time left of the shutdown budget; unbounded before the shutdown starts, never negative.</summary>
    public TimeSpan ExitTimeLeft
    {
        get
        {
            long deadline = Interlocked.Read(ref exitDeadlineTicks);
            if (deadline == long.MaxValue) return Timeout.InfiniteTimeSpan;
            return TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64));
        }
    }

    /// <summary>A wait for one part of the shutdown: <paramref name="wanted"/>, cut to what the budget leaves.</summary>
    public TimeSpan ExitWait(TimeSpan wanted)
    {
        var left = ExitTimeLeft;
        return left == Timeout.InfiniteTimeSpan || left > wanted ? wanted : left;
    }

    /// <summary>Opens http and https links only; anything else is refused and logged. Returns whether it was opened.</summary>
    public bool OpenUrl(string? link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            context.Log.Warning($"Refused to open link '{link}': only http and https links are opened.");
            return false;
        }
        try
        {
            launcher.Open(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            context.Log.Error($"Could not open link '{uri}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Last known reachability; never blocks. A fresh look is taken in the background at most every two seconds.
    /// </summary>
    public Reachability InternetReachability
    {
        get
        {
            long now = Environment.TickCount64;
            if (now - lastReachabilityCheck > 2000 && Interlocked.Exchange(ref checking, 1) == 0)
            {
                lastReachabilityCheck = now;
                ThreadPool.UnsafeQueueUserWorkItem(_ =>
                {
                    try { reachability = (int)(NetworkInterface.GetIsNetworkAvailable() ? Reachability.Reachable : Reachability.NotReachable); }
                    catch (NetworkInformationException) { }
                    finally { checking = 0; }
                }, null);
            }
            return ForcedReachability ?? (Reachability)reachability;
        }
    }

    /// <summary>Overrides the reachability answer (tests, offline mode).</summary>
    public Reachability? ForcedReachability { get; set; }

    internal void SetBackground(bool inBackground)
    {
        if (IsInBackground == inBackground) return;
        IsInBackground = inBackground;
        BackgroundChanged?.Invoke(inBackground);
    }

    internal void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }
}
