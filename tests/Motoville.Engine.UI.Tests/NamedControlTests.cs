/*
 * Drives controls by object name instead of by position, the way a script does. Tests press and
 * release through the UI system or through timed script lines played by the host, then check the
 * hold state and the events raised. Named presses go to active controls only and live alongside
 * real touches.
 */
using Motoville.Engine.Hosting;
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class NamedControlTests
{
    [Fact]
    public void Scripts_press_and_release_controls_by_object_name()
    {
        using var f = new UiFixture();
        var b = UiFixture.At(UiFactory.CreateButton(f.Root, "Respawn", "Voltar"), 100f, 100f, 300f, 100f);
        int press = 0, release = 0, click = 0;
        b.OnPress.AddListener(() => press++);
        b.OnRelease.AddListener(() => release++);
        b.OnClick.AddListener(() => click++);
        f.Step();

        var named = f.Context.GetSystem<INamedControlInput>();
        Assert.NotNull(named);
        Assert.True(named.Press("Respawn"));
        Assert.True(b.IsHeld);
        f.Step(5);
        // Holding over several frames raises no second press. The click arrives with the release,
        // and both are raised inside the Release call, with no frame in between.
        Assert.Equal((1, 0, 0), (press, release, click));
        Assert.True(named.Release("Respawn"));
        Assert.Equal((1, 1, 1), (press, release, click));
        Assert.False(b.IsHeld);
    }

    [Fact]
    public void Unknown_or_hidden_names_are_refused()
    {
        using var f = new UiFixture();
        var b = UiFactory.CreateButton(f.Root, "Hidden", "x");
        f.Step();
        // No frame runs after this, so the refusals below depend on the object's active state at
        // the time of the call.
        b.GameObject.SetActive(false);
        Assert.False(f.System.Press("Nope"));
        Assert.False(f.System.Press("Hidden"));
        Assert.False(f.System.Release("Hidden"));
    }

    [Fact]
    public void A_script_press_works_beside_a_real_touch()
    {
        using var f = new UiFixture();
        var gas = UiFixture.At(UiFactory.CreateButton(f.Root, "Gas", "+"), 100f, 100f, 300f, 100f);
        var wheelie = UiFixture.At(UiFactory.CreateButton(f.Root, "Wheelie", "W"), 600f, 100f, 300f, 100f);
        f.Step();
        f.Down(0, 200f, 150f);
        Assert.True(f.System.Press("Wheelie"));
        f.Step();
        Assert.True(gas.IsHeld);
        Assert.True(wheelie.IsHeld);
        // Lifting the finger ends only the touch's own hold; the named press lasts until it is
        // released by name.
        f.Up(0);
        Assert.True(wheelie.IsHeld);
        f.System.Release("Wheelie");
        Assert.False(wheelie.IsHeld);
    }

    [Fact]
    public void Input_script_press_lines_reach_the_control()
    {
        using var f = new UiFixture();
        var b = UiFactory.CreateButton(f.Root, "Host Room", "Criar");
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The control name is the rest of the line, spaces included. The 30 frames have to run
        // past time 0.3, because the click is raised only on release.
        f.Host.Script = new InputScriptPlayer(InputScript.Parse("0.1 press Host Room\n0.3 release Host Room\n"));
        f.Step(30);
        Assert.Equal(1, clicks);
    }
}
