using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Game.bike;
using Motoville.Game.content.scenes;

namespace Motoville.Game.Tests.support;

/// <summary>
/// A headless game instance in the real ride scene with the real bike, driven by scripted input.
/// </summary>
public sealed class RideFixture : IDisposable
{
    private readonly string dataDir;

    /// <param name="storedSettings">A settings.json to start from, as a player's installation might hold it.</param>
    /// <param name="localHostPort">Port of the solo ride's local host (0: any free one).</param>
    /// <param name="prepare">Runs on the instance before the ride scene loads (stored settings, say).</param>
    /// <param name="scene">The ride scene to load: the town, or the stunt park.</param>
    public RideFixture(bool network = false, int? jm = null, string? storedSettings = null, ushort localHostPort = 0, Action<EngineContext>? prepare = null,
        string scene = MotovilleGame.RideScene)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "mv-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        if (storedSettings is not null) File.WriteAllText(Path.Combine(dataDir, Engine.Settings.SettingsStore.FileName), storedSettings);
        Context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true, RandomSeed = 1 });
        Host = new HeadlessHost(Context);
        using (Context.Enter())
        {
            MotovilleGame.Configure(Context);
            var options = RideSceneOptions.For(Context);
            options.UseLocalHost = network;
            options.LocalHostPort = localHostPort;
            // A solo ride, as the garage's play button starts it.
            Context.Settings.SetInt(menus.settings.SettingsKeys.Mode, menus.settings.SettingsKeys.ModeSolo);
            if (jm is int mode) Context.Settings.SetInt(menus.settings.SettingsKeys.Jm, mode);
            prepare?.Invoke(Context);
            Context.Scenes.LoadImmediately(scene);
        }
        Host.RunUntil(() => fisicaandamoto.Owner is not null, 2);
        Bike = Read(() => fisicaandamoto.Owner) ?? throw new InvalidOperationException("The ride scene spawned no bike. Log: " + string.Join(" | ", Context.Log.Recent().TakeLast(8).Select(l => l.Text)));
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public fisicaandamoto Bike { get; }

    public T Read<T>(Func<T> read)
    {
        using (Context.Enter()) return read();
    }

    public void Do(Action action)
    {
        using (Context.Enter()) action();
    }

    public void Key(KeyCode key, bool down) => Do(() => Context.Input.FeedKey(key, down));

    /// <summary>Holds the keys for the given seconds, then releases them.</summary>
    public void Hold(double seconds, params KeyCode[] keys)
    {
        foreach (var k in keys) Key(k, true);
        Host.RunSeconds(seconds);
        foreach (var k in keys) Key(k, false);
    }

    /// <summary>Puts the bike at rest at a pose (on the ground, level).</summary>
    public void Place(Vector3 position, float heading)
    {
        Do(() =>
        {
            var rot = Rotations.FromEuler(0f, heading, 0f);
            Bike.Transform.SetPositionAndRotation(position, rot);
            foreach (var rb in Bike.GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody>())
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        });
    }

    public Vector3 Position => Read(() => Bike.Transform.Position);
    public Vector3 Euler => Read(() => Rotations.ToEuler(Bike.Transform.Rotation));
    public float Speed => Read(() => Bike.currentSpeed);

    /// <summary>Roll in −180…180, positive tipped to the left.</summary>
    public float Roll => Signed(Euler.Z);
    public float Pitch => Signed(Euler.X);
    public float Heading => Euler.Y;

    public static float Signed(float a) => a > 180f ? a - 360f : a;

    public void Dispose()
    {
        Context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
