/*
 * Gives the stunt tests a running instance of the game. The constructor creates a private data
 * folder, an engine context and a host, registers scene and templates, and then calls the start
 * action, which loads the ride as a solo game or as a client. Tests then step Host to advance time
 * and use Read or Do to touch engine objects, since both enter this instance's context first. That
 * keeps two instances apart in one process, as a network test needs. Dispose shuts the network
 * down before it releases the context and the folder.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.content.online;
using Motoville.Game.content.rider;
using Motoville.Game.content.scenes;
using Motoville.Game.content.stunts;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Stunts;

/// <summary>
/// A headless instance of the real ride scene whose bikes carry the stunt poses and whose controls carry the stunt
/// buttons: a solo ride (optionally on a local host on an ephemeral port), or a client joined to another instance.
/// </summary>
public sealed class StuntRide : IDisposable
{
    private readonly string dataDir;

    /// <summary>
    /// The start action runs last, within the entered context, because it loads the ride scene and
    /// so needs the registrations made before it.
    /// </summary>
    private StuntRide(int seed, Action<StuntRide> start)
    {
        // A new folder for each instance keeps settings and saved data of one test out of another,
        // also when two instances run together.
        dataDir = Path.Combine(Path.GetTempPath(), "mv-stunt-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, RandomSeed = seed });
        Host = new HeadlessHost(Context);
        Do(() =>
        {
            // Wraps the normal ride scene, so the stunt buttons are added to controls that have
            // just been built.
            Context.Scenes.Register(new SceneDefinition(MotovilleGame.RideScene, ctx =>
            {
                RideSceneBuilder.Build(ctx);
                StuntContent.AddButtons(ctx);
            }));
            foreach (var m in BikeCatalog.Models)
            {
                var model = m;
                // Equip runs on each newly built bike before it is handed out, so a spawned bike
                // carries its poses from the start, whether on the owner or on a client.
                Context.Templates.Register(model.TemplateId, new SpawnTemplate(model.TemplateId, c =>
                {
                    var root = BikeTemplateBuilder.Build(c, model);
                    StuntContent.Equip(root);
                    return root;
                }));
            }
            Context.Templates.Register(NamePlate.Template.Name, NamePlate.Template);
            CoreLoopContent.Register(Context);
            OnlinePlayerContent.Register(Context);
            Context.Settings.SetInt(menus.settings.SettingsKeys.Jm, 0);
            start(this);
        });
    }

    /// <summary>A solo ride; with <paramref name="network"/> its local host listens on an ephemeral loopback port.</summary>
    public static StuntRide Solo(bool network = false)
    {
        // The seeds differ, 1 here and 2 for a client, and are fixed so that random choices repeat
        // from run to run.
        var ride = new StuntRide(1, r =>
        {
            var options = RideSceneOptions.For(r.Context);
            options.UseLocalHost = network;
            // Zero lets the system pick a free port, so parallel runs do not collide; the one
            // chosen is read back through Port.
            options.LocalHostPort = 0;
            r.Context.Settings.SetInt(menus.settings.SettingsKeys.Mode, menus.settings.SettingsKeys.ModeSolo);
            r.Context.Scenes.LoadImmediately(MotovilleGame.RideScene);
        });
        // The bike is not there right after loading. The wait is limited, and the check below
        // turns a missing bike into an error that carries the last log lines.
        ride.Host.RunUntil(() => ride.Read(() => fisicaandamoto.Owner is not null), 2);
        if (ride.Read(() => fisicaandamoto.Owner) is null) throw new InvalidOperationException("The ride spawned no bike: " + ride.LastLines());
        return ride;
    }

    /// <summary>A client of the instance listening on <paramref name="port"/>.</summary>
    public static StuntRide Client(int port) => new(2, r =>
    {
        // Connected by hand: the ride's own room connection must start nothing.
        r.Context.Settings.SetInt(menus.settings.SettingsKeys.Mode, -1);
        var managerObject = new GameObject(r.Context, OnlineContent.ManagerObjectName);
        // Address and port must be set before StartClient, which connects through this transport.
        managerObject.AddComponent<UdpTransport>().SetConnectionData(RideSceneOptions.LocalHostAddress, (ushort)port);
        var manager = managerObject.AddComponent<NetworkManager>();
        if (!manager.StartClient()) throw new InvalidOperationException("client start failed");
        r.Context.Scenes.LoadImmediately(MotovilleGame.RideScene);
    });

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }

    public NetworkManager? Manager => Read(() => NetworkManager.Singleton);

    /// <summary>
    /// Yields 0 when there is no manager or no transport, so callers can test for a host that is
    /// not listening.
    /// </summary>
    public int Port => Read(() => NetworkManager.Singleton?.GetComponent<UdpTransport>()?.LocalPort ?? 0);

    /// <summary>
    /// The owned bike of this instance. Solo waits until it exists; Client returns without waiting,
    /// so there it can still be null despite the non-null type.
    /// </summary>
    public fisicaandamoto Bike => Read(() => fisicaandamoto.Owner)!;

    public T Read<T>(Func<T> read)
    {
        // Engine statics such as Owner and Singleton are looked up for the entered context, so
        // reads outside it would not refer to this instance.
        using (Context.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    /// <summary>A key pressed for one frame.</summary>
    public void Tap(KeyCode key)
    {
        // Input is fed inside the context, but the step is made outside it; the key goes down in
        // one frame and up in the next.
        Do(() => Context.Input.FeedKey(key, true));
        Host.Step();
        Do(() => Context.Input.FeedKey(key, false));
        Host.Step();
    }

    public string LastLines() => string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => $"{l.Level}: {l.Text}"));

    public void Dispose()
    {
        // Must come before the context is disposed, as the manager belongs to it. A manager that
        // was never created or is already destroyed is skipped.
        Do(() => { if (NetworkManager.Singleton is { } m && !m.IsDestroyed) m.Shutdown(); });
        Context.Dispose();
        // Deleting comes after the context has let go of its files. A folder that cannot be
        // removed is left behind, so cleanup does not fail a test.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
