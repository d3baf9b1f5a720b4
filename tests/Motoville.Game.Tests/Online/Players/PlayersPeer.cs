/*
 * Builds one complete game instance for the online player tests, with its own engine context, data
 * folder and network manager, so that several can live in one process. The private constructor
 * registers the templates, the scene and the player name. StartHost and StartClient then create
 * the manager and load the scene, in opposite orders. Everything that touches engine state goes
 * through Do or Read, which enter this peer's context first, and time only moves when the owner
 * steps Host.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Maths;
using Motoville.Engine.Physics;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.cameras;
using Motoville.Game.content.bikes;
using Motoville.Game.content.online;
using Motoville.Game.content.rider;
using Motoville.Game.content.scenes;
using Motoville.Game.menus.settings;
using Motoville.Game.online;
using Motoville.Net;
using Motoville.Net.Transport;

namespace Motoville.Game.Tests.Online.Players;

/// <summary>
/// One headless game instance in a small ride: flat ground, three spawn points, the chase camera, the riding
/// controls and HUD, and the online player content. The network is started from outside, as the room connection
/// or the solo starter would: a host after the scene is up, a client before it loads.
/// </summary>
public sealed class PlayersPeer : IDisposable
{
    public const string SceneName = "PlayersRide";

    /// <summary>
    /// Spaced 12 apart along x and 0.35 above the ground, whose top is at y = 0. BuildScene makes
    /// one spawner per entry.
    /// </summary>
    public static readonly Vector3[] SpawnPoints = [new(0f, 0.35f, 0f), new(12f, 0.35f, 0f), new(-12f, 0.35f, 0f)];

    private readonly string dataDir;

    private PlayersPeer(string playerName, int seed)
    {
        // A fresh GUID per peer keeps the settings of two peers in the same test apart; Dispose
        // deletes the folder.
        dataDir = Path.Combine(Path.GetTempPath(), "mv-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, RandomSeed = seed });
        Host = new HeadlessHost(Context);
        Do(() =>
        {
            foreach (var m in BikeCatalog.Models)
            {
                var model = m;
                Context.Templates.Register(model.TemplateId, new SpawnTemplate(model.TemplateId, c =>
                {
                    // Own and remote bikes come from the same template, so Equip has to run on
                    // each root, whoever will own it.
                    var root = BikeTemplateBuilder.Build(c, model);
                    RemoteCopyContent.Equip(root);
                    return root;
                }));
            }
            Context.Templates.Register(NamePlate.Template.Name, NamePlate.Template);
            CoreLoopContent.Register(Context);
            OnlinePlayerContent.Register(Context);
            Context.Scenes.Register(new SceneDefinition(SceneName, BuildScene));
            Context.Settings.SetString(SettingsKeys.PlayerName, playerName);
        });
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// Null until StartHost or StartClient assigns it, which is why Dispose tests for it.
    /// </summary>
    public NetworkManager Manager { get; private set; } = null!;

    /// <summary>Loads the ride, then starts a host on an ephemeral loopback port.</summary>
    public static PlayersPeer StartHost(string playerName)
    {
        var peer = new PlayersPeer(playerName, 1);
        peer.Do(() =>
        {
            peer.Context.Scenes.LoadImmediately(SceneName);
            // Port 0 lets the system pick a free port, so parallel runs do not collide; the Port
            // property reads back the real one.
            peer.Manager = NewManager(peer.Context, 0);
            if (!peer.Manager.StartHost()) throw new InvalidOperationException("host start failed");
        });
        return peer;
    }

    /// <summary>Starts a client to a host's port, then loads the ride.</summary>
    public static PlayersPeer StartClient(string playerName, int port)
    {
        var peer = new PlayersPeer(playerName, 2);
        peer.Do(() =>
        {
            peer.Manager = NewManager(peer.Context, (ushort)port);
            if (!peer.Manager.StartClient()) throw new InvalidOperationException("client start failed");
            peer.Context.Scenes.LoadImmediately(SceneName);
        });
        return peer;
    }

    /// <summary>
    /// Meaningful once the transport has started. A test passes the host's value to StartClient.
    /// </summary>
    public int Port => Read(() => Manager.GetComponent<UdpTransport>()!.LocalPort);

    public ulong LocalClientId => Read(() => Manager.LocalClientId);

    /// <summary>This peer's own bike, once it started.</summary>
    public fisicaandamoto? OwnBike => Read(() => fisicaandamoto.Owner);

    /// <summary>The bikes in this peer's scene.</summary>
    public List<fisicaandamoto> Bikes => Read(() => Context.Objects.FindObjectsOfType<fisicaandamoto>());

    /// <summary>
    /// Null while no network-spawned bike belongs to that client; bikes that are in the scene but
    /// not spawned are skipped.
    /// </summary>
    public fisicaandamoto? BikeOf(ulong clientId) =>
        Read(() => Context.Objects.FindObjectsOfType<fisicaandamoto>().FirstOrDefault(b => b.IsSpawned && b.OwnerClientId == clientId));

    public laelekk Chat => Read(() => Context.Objects.FindObjectOfType<laelekk>()!);

    /// <summary>
    /// The lines are the children of the scroll view's first child, in child order, and each must
    /// carry a TextLabel. ToList makes the query run while the context is still entered.
    /// </summary>
    public List<string> ChatLines => Read(() =>
        Chat.scroll!.Transform.GetChild(0).Children.Select(t => t.GameObject.GetComponent<Engine.UI.TextLabel>()!.Text).ToList());

    /// <summary>Types <paramref name="text"/> into the chat box and presses Send, as a player would.</summary>
    public void SendChat(string text)
    {
        // The text is set directly rather than key by key. Press and Release are each followed by
        // a frame, so the UI sees the button held in one frame and let go in the next.
        Do(() => Chat.message!.GetComponent<Engine.UI.TextInput>()!.Text = text);
        var ui = Read(() => Context.GetSystem<INamedControlInput>()!);
        Do(() => Assert.True(ui.Press(ChatPanelBuilder.SendName)));
        Host.Step();
        Do(() => ui.Release(ChatPanelBuilder.SendName));
        Host.Step();
    }

    /// <summary>
    /// Statics such as fisicaandamoto.Owner give this peer's answer only while its context is
    /// entered. Return finished values: a lazy query would run after the scope has closed.
    /// </summary>
    public T Read<T>(Func<T> read)
    {
        using (Context.Enter()) return read();
    }

    /// <summary>
    /// The scope is left even when the action throws, so a failed assertion inside it does not
    /// leave this peer's context entered.
    /// </summary>
    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    /// <summary>
    /// Ends up in the timeout messages of PlayersRide, to show what each side was last doing.
    /// </summary>
    public string LastLines() => string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => $"{l.Level}: {l.Text}"));

    private static NetworkManager NewManager(EngineContext ctx, ushort port)
    {
        var go = new GameObject(ctx, Motoville.Game.content.online.OnlineContent.ManagerObjectName);
        // The transport is added and given its address before the manager, so it is already on the
        // object when the manager arrives.
        go.AddComponent<UdpTransport>().SetConnectionData(RideSceneOptions.LocalHostAddress, port);
        return go.AddComponent<NetworkManager>();
    }

    private static void BuildScene(EngineContext ctx)
    {
        var ground = new GameObject(ctx, "Ground");
        var box = ground.AddComponent<BoxCollider>();
        // One unit thick and centred at -0.5, so the top face lies at y = 0; it reaches 200 units
        // from the origin along x and z.
        box.Size = new Vector3(400f, 1f, 400f);
        box.Center = new Vector3(0f, -0.5f, 0f);

        for (int i = 0; i < SpawnPoints.Length; i++)
        {
            var spawner = new GameObject(ctx, $"Spawner{i}") { Tag = persomagemrespaaw.SpawnerTag };
            // Each spawner is turned a further quarter: 0, 90 and 180 degrees for the three
            // points.
            spawner.Transform.SetPositionAndRotation(SpawnPoints[i], Rotations.FromEuler(0f, 90f * i, 0f));
        }

        var cam = new GameObject(ctx, "Main Camera") { Tag = Engine.Graphics.Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 3f, -8f);
        cam.AddComponent<Engine.Graphics.Camera>();
        var chase = cam.AddComponent<filmagens>();
        chase.distance = 6.5f;
        chase.height = 2.3f;

        RideControlsBuilder.Build(ctx);
        CoreLoopContent.BuildRideHud(ctx);
        OnlinePlayerContent.AddToRide(ctx);
        Motoville.Game.content.tricks.LeaderboardBuilder.Build(ctx);
    }

    public void Dispose()
    {
        // The network is shut down while the context still exists and is entered. A manager that
        // was never made or is already destroyed is passed over.
        Do(() => { if (Manager is not null && !Manager.IsDestroyed) Manager.Shutdown(); });
        Context.Dispose();
        // Clean-up is best effort: a file still held open must not turn a passing test into a
        // failure.
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
