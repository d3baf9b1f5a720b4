/*
 * Builds a bike world with a tagged main camera, its chase component and the switcher, then runs
 * one frame before a test sees it. The bike owns the world, so reads and presses go through its
 * Read and Do, and disposing the rig disposes the bike.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Game.cameras;
using Motoville.Game.cameras.switching;
using Motoville.Game.content.cameras;
using Motoville.Game.Tests.Crash;

namespace Motoville.Game.Tests.Cameras;

/// <summary>A hand-built bike with a chase camera in the scene and the camera switcher equipped on it.</summary>
public sealed class SwitchRig : IDisposable
{
    public SwitchRig(bool realRider = true)
    {
        Bike = new HandBuiltBike(realRider: realRider);
        Bike.Do(() =>
        {
            var main = new GameObject(Bike.Context, "Main Camera") { Tag = Camera.MainCameraTag };
            Main = main.AddComponent<Camera>();
            Chase = main.AddComponent<filmagens>();
            Switcher = CameraSwitchContent.Equip(Bike.Root);
        });
        Bike.Host.Step();
    }

    public HandBuiltBike Bike { get; }
    /// <summary>
    /// Filled in by the constructor's callback, hence the null! start value.
    /// </summary>
    public Camera Main { get; private set; } = null!;
    public filmagens Chase { get; private set; } = null!;
    public mudancasfilmadora Switcher { get; private set; } = null!;

    /// <summary>
    /// False for a null camera, and also when a parent object is inactive.
    /// </summary>
    public bool Active(Camera? c) => Bike.Read(() => c is not null && c.GameObject.ActiveInHierarchy);

    public Camera? Screen => Bike.Read(() => GraphicsWorld.Of(Bike.Context).ScreenCamera);

    public void Press() => Bike.Do(() => Switcher.SwitchCamera());

    public void Dispose() => Bike.Dispose();
}
