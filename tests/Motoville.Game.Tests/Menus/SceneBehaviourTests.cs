/*
 * Runs small menu behaviours one at a time in a bare headless engine with two empty scenes. With
 * creates a behaviour and a separate target, a test sets the public fields, and host.Step gives
 * the behaviour its start and its frame. Fields therefore have to be set before the first Step
 * wherever the start reads them. Engine objects are created and changed through Do, which enters
 * the context for the length of the call.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Hosting;
using Motoville.Engine.Scenes;
using Motoville.Engine.UI;
using Motoville.Game.menus;

namespace Motoville.Game.Tests.Menus;

public sealed class SceneBehaviourTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-menus-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineContext ctx;
    private readonly HeadlessHost host;

    public SceneBehaviourTests()
    {
        Directory.CreateDirectory(dir);
        ctx = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        host = new HeadlessHost(ctx);
        ctx.Scenes.Register(new SceneDefinition("Here", _ => { }));
        // An empty stand-alone scene under the play scene's name is enough for the scene change
        // test, which only compares the active name.
        ctx.Scenes.Register(new SceneDefinition(MotovilleGame.PlayScene, _ => { }));
        using (ctx.Enter()) ctx.Scenes.LoadImmediately("Here");
    }

    private T Do<T>(Func<T> f) { using (ctx.Enter()) return f(); }
    private void Do(Action f) { using (ctx.Enter()) f(); }

    /// <summary>
    /// The behaviour sits on an object of its own, so switching the target off does not switch off
    /// the behaviour that has to switch it on again.
    /// </summary>
    private (GameObject Target, T Component) With<T>() where T : Behaviour, new() => Do(() =>
        (new GameObject(ctx, "Target"), new GameObject(ctx, typeof(T).Name).AddComponent<T>()));

    /// <summary>
    /// Starting on, three presses give off, on, off; starting off, they give the reverse.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { false, true, false })]
    [InlineData(false, new[] { true, false, true })]
    public void trocatoogl_starts_as_authored_and_each_toggle_flips_from_its_own_flag(bool startActive, bool[] afterPresses)
    {
        var (target, t) = With<trocatoogl>();
        Do(() => { t.Object2Toggle = target; t.StartActive = startActive; });
        // The first frame applies StartActive to the target, which was created active.
        host.Step();
        Assert.Equal(startActive, target.ActiveSelf);
        foreach (var expected in afterPresses)
        {
            Do(t.Toggle);
            Assert.Equal(expected, target.ActiveSelf);
        }
    }

    [Fact]
    public void trocatoogl_and_coisasativa_follow_their_flag_not_the_objects_real_state()
    {
        var (target, t) = With<trocatoogl>();
        Do(() => t.Object2Toggle = target);
        host.Step();
        Do(t.Toggle);
        Assert.True(target.ActiveSelf);
        // The target is switched off behind the toggle's back while its flag still says on. The
        // next toggle takes the flag to off, so the target stays off; a toggle that read
        // ActiveSelf would have switched it on.
        Do(() => target.SetActive(false));
        Do(t.Toggle);
        Assert.False(target.ActiveSelf);

        var (other, c) = With<coisasativa>();
        var button = Do(() => new GameObject(ctx, "Button").AddComponent<Button>());
        int authored = 0;
        // The counter stands for a listener the button already had: it must still run once the
        // behaviour has hooked into the same click.
        Do(() => { button.OnClick.AddListener(() => authored++); c.objectToActivate = other; c.button = button; });
        host.Step();
        Do(button.OnClick.Invoke);
        Assert.True(other.ActiveSelf);
        Assert.Equal(1, authored);
        // Same trace as above, this time through the button: the flag goes from on to off, so the
        // second click leaves the object off.
        Do(() => other.SetActive(false));
        Do(button.OnClick.Invoke);
        Assert.False(other.ActiveSelf);
    }

    [Fact]
    public void Switch_raises_one_list_per_call_alternating_and_starting_with_on()
    {
        var (_, s) = With<Switch>();
        var raised = new List<string>();
        Do(() => { s.OnSwitchOn.AddListener(() => raised.Add("on")); s.OnSwitchOff.AddListener(() => raised.Add("off")); });
        // Four calls and no frame: the alternation lives in SwitchState itself, and the first call
        // raises the on list.
        for (int i = 0; i < 4; i++) Do(s.SwitchState);
        Assert.Equal(["on", "off", "on", "off"], raised);
    }

    [Fact]
    public void SwitchObjects_sets_every_object_to_its_state_at_start_and_flips_them_together()
    {
        var (a, so) = With<SwitchObjects>();
        var b = Do(() => new GameObject(ctx, "B"));
        // Both objects start active, so finding them off after the step shows that s was applied
        // to the whole list.
        Do(() => { so.objects.Add(a); so.objects.Add(b); so.s = false; });
        host.Step();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Do(so.Switch);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Do(() => new GameObject(ctx, "Closer").AddComponent<AbrirFechar>().hideIt(b));
        Assert.False(b.ActiveSelf);
        // Nothing is asserted afterwards: the point is that a null object does not throw.
        Do(() => new GameObject(ctx, "Opener").AddComponent<AbrirFechar>().showIt(null));
    }

    [Fact]
    public void DestroyThis_with_no_time_goes_on_the_first_frame_that_has_time()
    {
        var go = Do(() => new GameObject(ctx, "Puff"));
        Do(() => go.AddComponent<DestroyThis>().TimeToDestroy = 0f);
        // With no time passing, two frames leave the object alive even though its time to live is
        // 0. The first frame of 1/60 s then removes it.
        host.FrameTime = 0f;
        host.Step();
        host.Step();
        Assert.False(go.IsDestroyed);
        host.FrameTime = 1f / 60f;
        host.Step();
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void MoveSkyx_turns_the_sky_with_game_time_and_TrocarCena_goes_to_the_stunt_park()
    {
        // The sky has to be there before the run, as the rotation is read back from its material.
        Do(() => ctx.Graphics().RenderSettings.Skybox = RenderSettings.CreateDefaultSky());
        var (_, sky) = With<MoveSkyx>();
        host.RunSeconds(4);
        float value = Do(() => ctx.Graphics().RenderSettings.Skybox!.GetFloat(Material.RotationProperty));
        // Half a degree of rotation value per second of game time: about 2 after 4 s. The bound of
        // 1.9 below keeps the test from passing with a clock that stood still at 0.
        Assert.Equal(Do(() => (float)ctx.Clock.Time) * 0.5f, value, 3);
        Assert.True(value > 1.9f);

        Do(() => new GameObject(ctx, "Change").AddComponent<TrocarCena>().SwitchScene());
        host.Step();
        Assert.Equal(MotovilleGame.PlayScene, Do(() => ctx.Scenes.ActiveSceneName));
    }

    [Fact]
    public void testaocont_shows_the_slider_value_as_a_plain_number()
    {
        var (label, echo) = Do(() =>
        {
            var go = new GameObject(ctx, "Value");
            var l = go.AddComponent<TextLabel>();
            var slider = new GameObject(ctx, "Slider").AddComponent<Slider>();
            slider.Min = 0f;
            slider.Max = 1f;
            slider.Value = 0.25f;
            // Added to the object that already carries the label, which is where the value is
            // shown.
            var e = go.AddComponent<testaocont>();
            e.slider = slider;
            return (l, e);
        });
        host.Step();
        Assert.Equal("0.25", label.Text);
        Do(() => echo.slider!.Value = 0.5f);
        host.Step();
        // The text follows the slider on the next frame and carries no padding zeros.
        Assert.Equal("0.5", label.Text);
    }

    [Fact]
    public void rango_wraps_its_counter_at_the_limit()
    {
        var (_, r) = With<rango>();
        // The counter starts exactly at the limit, so reaching 3 is enough to wrap to 0; it need
        // not go past it.
        Do(() => { r.Limit = 3; r.amountFall = 3; });
        host.Step();
        Assert.Equal(0, r.amountFall);
    }

    public void Dispose()
    {
        // The context is disposed before its data folder is deleted, and a file still in use must
        // not fail the test.
        ctx.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
