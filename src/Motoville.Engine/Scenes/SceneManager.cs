using Motoville.Engine.Core;

namespace Motoville.Engine.Scenes;

/// <summary>
/// The build list and the loaded scene. Loads asked for during a frame happen at its end: the old scene's objects are
/// destroyed (except survivors), then the new scene is built and awoken.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext context;
    private readonly List<SceneDefinition> buildList = new();
    private SceneDefinition? pending;
    private int nextHandle = 1;

    internal SceneManager(EngineContext context) => this.context = context;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;
    public string ActiveSceneName { get; private set; } = string.Empty;
    public int ActiveSceneIndex { get; private set; } = -1;
    public int ActiveSceneHandle { get; private set; }
    public bool LoadPending => pending is not null;

    /// <summary>Raised after a scene has been built and awoken, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(SceneDefinition scene)
    {
        if (buildList.Any(s => s.Name == scene.Name)) throw new ArgumentException($"Scene '{scene.Name}' is already registered.");
        buildList.Add(scene);
    }

    public int IndexOf(string name) => buildList.FindIndex(s => s.Name == name);

    /// <summary>True once the run is ending: scene loads asked for from then on are ignored.</summary>
    public bool Closed { get; private set; }

    internal void Close()
    {
        Closed = true;
        pending = null;
    }

    public void LoadScene(string name)
    {
        if (Closed) return;
        int index = IndexOf(name);
        if (index < 0)
        {
            context.Log.Error($"Scene '{name}' is not in the build list.");
            return;
        }
        pending = buildList[index];
    }

    public void LoadScene(int buildIndex)
    {
        if (Closed) return;
        if (buildIndex < 0 || buildIndex >= buildList.Count)
        {
            context.Log.Error($"No scene at build index {buildIndex}.");
            return;
        }
        pending = buildList[buildIndex];
    }

    /// <summary>Loads at once; for hosts starting the first scene.</summary>
    public void LoadImmediately(string name)
    {
        LoadScene(name);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (pending is null || Closed) return;
        var scene = pending;
        pending = null;
        var doomed = new List<GameObject>();
        foreach (var go in context.Objects.All)
            if (!go.IsDestroyed && go.Transform.Parent is null && !go.SurvivesSceneLoad) doomed.Add(go);
        foreach (var go in doomed) context.Objects.DestroyNow(go);
        context.Objects.Compact();

        ActiveSceneName = scene.Name;
        ActiveSceneIndex = buildList.IndexOf(scene);
        ActiveSceneHandle = nextHandle++;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        context.Objects.BeginBuild();
        try { scene.Build(context); }
        catch (Exception e) { context.Log.Exception(e, $"building scene '{scene.Name}'"); }
        finally { context.Objects.EndBuild(); }
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        context.Log.Info($"Scene '{scene.Name}' loaded.");
        context.Log.Info($"Scene '{scene.Name}' took {took.TotalMilliseconds:0} ms to build.");
        SceneLoaded?.Invoke(scene.Name);
    }
}
