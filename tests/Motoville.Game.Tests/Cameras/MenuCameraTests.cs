/*
 * Loads the menu scene headless, shows and hides the settings screen object, and checks that the
 * main camera reaches its second stored position and returns to rest. Objects are touched inside
 * ctx.Enter scopes, while the host is stepped outside them.
 */
using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Hosting;
using Motoville.Game.content.cameras;
using Motoville.Game.content.menu;

namespace Motoville.Game.Tests.Cameras;

public sealed class MenuCameraTests
{
    [Fact]
    public void The_menu_camera_glides_to_the_settings_pose_and_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mv-menu-cam-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true, RandomSeed = 1 });
        var host = new HeadlessHost(ctx);
        GameObject camera;
        using (ctx.Enter())
        {
            MotovilleGame.Configure(ctx);
            ctx.Scenes.LoadImmediately(MotovilleGame.MenuScene);
            var mover = MenuCameraContent.AddToMenu(ctx);
            Assert.NotNull(mover);
            camera = ctx.Objects.FindWithTag(Camera.MainCameraTag)!;
        }
        host.Step();
        Vector3 Pos() { using (ctx.Enter()) return camera.Transform.Position; }
        // Read after one step, with the settings screen still unopened, as the place the return
        // glide has to end.
        var rest = Pos();

        GameObject screen;
        using (ctx.Enter())
        {
            screen = ctx.Objects.All.First(g => g.Name == SettingsPanelBuilder.ScreenName);
            screen.SetActive(true);
        }
        // The extra 0.2 seconds lets the glide finish. The arrival must match the stored position
        // exactly, while the return is allowed a tiny rounding error.
        host.RunSeconds(MenuCameraContent.GlideSeconds + 0.2f);
        var settingsPose = camera.GetComponent<Motoville.Game.cameras.switching.CameraMover>()!.cameraPositions[1].position;
        Assert.Equal(settingsPose, Pos());

        using (ctx.Enter()) screen.SetActive(false);
        host.RunSeconds(MenuCameraContent.GlideSeconds + 0.2f);
        Assert.True(Vector3.Distance(rest, Pos()) < 1e-4f);
    }
}
