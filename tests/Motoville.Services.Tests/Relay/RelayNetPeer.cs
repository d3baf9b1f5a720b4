/*
 * Builds a complete headless engine with templates, a relay transport and a network manager, so
 * that several can run side by side in one test process. The test is the engine's clock: Step runs
 * one frame, while Do and Read run code inside the engine context. Set the transport's relay data
 * before starting the manager through Do.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Scenes;
using Motoville.Net;
using Motoville.Services.Client.Relay;

namespace Motoville.Services.Tests.Relay;

/// <summary>One headless game instance whose network manager talks through the relay.</summary>
public sealed class RelayNetPeer : IDisposable
{
    private readonly string _dataDir;

    public RelayNetPeer(string name)
    {
        Name = name;
        // Each instance gets its own directory, so peers in one test share no files; Dispose
        // deletes it.
        _dataDir = Path.Combine(Path.GetTempPath(), "mv-services-net", Guid.NewGuid().ToString("N"));
        Context = new EngineContext(new EngineOptions { DataDirectory = _dataDir, LogToConsole = false, Headless = true });
        Host = new HeadlessHost(Context);
        using (Enter())
        {
            // Each peer registers the same templates under the same ids, because an object spawned
            // at the host has to be built again at the clients.
            Context.Templates.Register(Counter.TemplateId, new SpawnTemplate(Counter.TemplateId, c =>
            {
                var root = new GameObject(c, "Counter");
                root.AddComponent<NetworkObject>().TemplateId = Counter.TemplateId;
                root.AddComponent<Counter>();
                return root;
            }));
            Context.Templates.Register(RidingBike.TemplateId, new SpawnTemplate(RidingBike.TemplateId, c =>
            {
                var root = new GameObject(c, "Bike");
                root.AddComponent<NetworkObject>().TemplateId = RidingBike.TemplateId;
                root.AddComponent<NetworkTransform>();
                root.AddComponent<RidingBike>();
                return root;
            }));
            var managerObject = new GameObject(Context, "NetworkManager");
            Transport = managerObject.AddComponent<RelayTransport>();
            Manager = managerObject.AddComponent<NetworkManager>();
        }
    }

    public string Name { get; }
    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public RelayTransport Transport { get; private set; } = null!;
    public NetworkManager Manager { get; private set; } = null!;

    public void Do(Action action)
    {
        using (Enter()) action();
    }

    /// <summary>
    /// The delegate runs before the scope is left, so only its result comes out; a lazy sequence
    /// would be evaluated outside the context.
    /// </summary>
    public T Read<T>(Func<T> read)
    {
        using (Enter()) return read();
    }

    public void Step()
    {
        using (Enter()) Host.Step();
    }

    /// <summary>Enters the engine context and, on leaving, puts back the test's own synchronisation context,
    /// which entering replaces; otherwise the test's awaits would wait for engine frames that never come.</summary>
    private ContextScope Enter() => new(Context);

    private readonly struct ContextScope : IDisposable
    {
        private readonly SynchronizationContext? _previous;
        private readonly EngineContext.Scope _scope;

        public ContextScope(EngineContext context)
        {
            // Has to be taken before Enter, which replaces it.
            _previous = SynchronizationContext.Current;
            _scope = context.Enter();
        }

        public void Dispose()
        {
            // The engine scope is left first, so that the test's own context is the one that stays
            // set.
            _scope.Dispose();
            SynchronizationContext.SetSynchronizationContext(_previous);
        }
    }

    /// <summary>
    /// Gives null both when the object is not spawned here and when it has no Counter, so waits can
    /// poll it.
    /// </summary>
    public Counter? Find(ulong networkObjectId) => Manager.GetSpawnedObject(networkObjectId)?.GameObject.GetComponent<Counter>();

    public string LastLines() => string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => $"{l.Level}: {l.Text}"));

    public void Dispose()
    {
        // Shutdown runs in the engine context and so before that is disposed. The directory goes
        // last; an IOException, which covers a missing directory too, is ignored so that cleaning
        // up cannot fail a test.
        using (Enter()) Manager.Shutdown();
        Context.Dispose();
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}
