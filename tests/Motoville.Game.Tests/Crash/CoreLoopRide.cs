using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.Scenes;
using Motoville.Game.bike;
using Motoville.Game.content.bikes;
using Motoville.Game.content.rider;
using Motoville.Game.content.scenes;
using Motoville.Game.crash;
using Motoville.Game.rider;
using Motoville.Game.sound;

namespace Motoville.Game.Tests.Crash;

/// <summary>
/// A headless ride in the real scene on the real bike, with the rider, crash and engine sound fitted the way the
/// game set-up fits them, driven by scripted keys.
/// </summary>
public sealed class CoreLoopRide : IDisposable
{
    private readonly string dataDir;

    public CoreLoopRide(bool network = false, int mode = 2, Action<EngineContext>? before = null)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "mv-core-loop-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, RandomSeed = 1 });
        Host = new HeadlessHost(Context);
        using (Context.Enter())
        {
            Context.Scenes.Register(new SceneDefinition(MotovilleGame.RideScene, RideSceneBuilder.Build));
            RegisterTemplates(Context);
            var options = RideSceneOptions.For(Context);
            options.UseLocalHost = network;
            options.LocalHostPort = 0;
            Context.Settings.SetInt(menus.settings.SettingsKeys.Mode, mode);
            Context.Settings.SetInt(menus.settings.SettingsKeys.Jm, 0);
            before?.Invoke(Context);
            Context.Scenes.LoadImmediately(MotovilleGame.RideScene);
        }
        Host.RunUntil(() => Read(() => fisicaandamoto.Owner is not null), 2);
        Bike = Read(() => fisicaandamoto.Owner) ?? throw new InvalidOperationException("The ride scene spawned no bike. Log: " + string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => l.Text)));
        Crash = Read(() => Bike.GetComponent<mlkcaido>()!);
        Rider = Read(() => Bike.GameObject.GetComponentInChildren<aiaiacontrolador>(true)!);
        Lean = Read(() => Bike.GameObject.GetComponentInChildren<duralperso>(true)!);
        Sound = Read(() => Bike.GameObject.GetComponentInChildren<AudioSystem>(true)!);
    }

    /// <summary>The game's bike templates (fitted with rider, crash and sound), the name plate and the ragdoll.</summary>
    public static void RegisterTemplates(EngineContext context)
    {
        BikeCatalog.RegisterTemplates(context);
        CoreLoopContent.Register(context);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public fisicaandamoto Bike { get; }
    public mlkcaido Crash { get; }
    public aiaiacontrolador Rider { get; }
    public duralperso Lean { get; }
    public AudioSystem Sound { get; }

    public bool Dislodged => Read(() => Crash.dislodged.Value);

    public T Read<T>(Func<T> read)
    {
        using (Context.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    public void Key(KeyCode key, bool down) => Do(() => Context.Input.FeedKey(key, down));

    /// <summary>A key pressed for one frame.</summary>
    public void Tap(KeyCode key)
    {
        Key(key, true);
        Host.Step();
        Key(key, false);
        Host.Step();
    }

    /// <summary>Puts the bike at rest at a pose, level, with every body of it still.</summary>
    public void Place(System.Numerics.Vector3 position, float heading) => Do(() =>
    {
        Bike.Transform.SetPositionAndRotation(position, Engine.Maths.Rotations.FromEuler(0f, heading, 0f));
        foreach (var rb in Bike.GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody>())
        {
            rb.Velocity = System.Numerics.Vector3.Zero;
            rb.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    });

    /// <summary>Runs until the condition holds or the time is up; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Host.RunUntil(() => Read(condition), maxSeconds);

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
