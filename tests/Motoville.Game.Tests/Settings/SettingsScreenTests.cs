/*
 * Exercises the settings menu's components inside a GarageWorld, checking both the live effect and
 * what lands in the stored settings. The helpers RenderDistance and Actions build the objects
 * inside w.Do and then step one frame, so the components have started before a test touches them.
 * The worlds of one test share the directory dir, which is how the restart test hands its values
 * from the first world to the second. Scene changes mostly go through w.Do, while frames are
 * advanced from outside it through w.Host.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.UI;
using Motoville.Game.menus.settings;
using Motoville.Game.Tests.Garage;
using Xunit;

namespace Motoville.Game.Tests.Settings;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so the Guid
    /// gives each run an empty settings directory and no stored value leaks between them.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mv-settings-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the directory
        // also ends quietly, as does one whose files are still held open.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a camera, a slider running from 100 to 1000 and the component joining them. The
    /// camera's far clip starts at 300, which matches none of the literal distances asserted below,
    /// so a passing assertion shows that the component wrote it.
    /// </summary>
    private static (slider244 Distance, Slider Slider, Camera Camera) RenderDistance(GarageWorld w)
    {
        var result = w.Do(() =>
        {
            // The component is handed only the slider, never this camera, so the tagged camera has
            // to be found by the component itself.
            var cam = new GameObject(w.Context, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.FarClip = 300f;
            var canvas = UiFactory.CreateCanvas(w.Context, "Canvas");
            var slider = UiFactory.CreateSlider(canvas.Transform, "RenderDistance", 100f, 1000f, 500f);
            var d = slider.GameObject.AddComponent<slider244>();
            d.renderDistanceSlider = slider;
            return (d, slider, cam);
        });
        // The step comes after renderDistanceSlider is assigned, so the component's first frame
        // already has its slider.
        w.Host.Step();
        return result;
    }

    [Fact]
    public void With_no_stored_distance_the_slider_opens_at_the_default_distance_and_the_camera_follows()
    {
        using var w = new GarageWorld(dir);
        var (_, slider, camera) = RenderDistance(w);
        Assert.Equal(SettingsKeys.RenderDistanceDefault, slider.Value);
        Assert.Equal(SettingsKeys.RenderDistanceDefault, camera.FarClip);
    }

    /// <summary>
    /// The bounds are those of the slider: 50 rises to 100, 5000 drops to 1000 and 640 passes
    /// unchanged. NaN needs its own row because each ordered comparison with it is false, so a
    /// plain range check can let it through; here it must end at the upper bound.
    /// </summary>
    [Theory]
    [InlineData(50f, 100f)]
    [InlineData(640f, 640f)]
    [InlineData(5000f, 1000f)]
    [InlineData(float.NaN, 1000f)]
    public void Every_distance_is_clamped_before_it_is_stored_and_applied(float asked, float expected)
    {
        using var w = new GarageWorld(dir);
        var (distance, _, camera) = RenderDistance(w);
        w.Do(() => distance.SetRenderDistance(asked));
        Assert.Equal(expected, w.Context.Settings.GetFloat(SettingsKeys.RenderDistance));
        Assert.Equal(expected, camera.FarClip);
    }

    [Fact]
    public void A_stored_distance_out_of_bounds_is_brought_back_when_the_slider_starts()
    {
        using var w = new GarageWorld(dir);
        // Stored before the helper builds the slider, so the component meets the value 20 when it
        // starts.
        w.Context.Settings.SetFloat(SettingsKeys.RenderDistance, 20f);
        var (_, slider, camera) = RenderDistance(w);
        Assert.Equal(100f, slider.Value);
        Assert.Equal(100f, camera.FarClip);
        // The corrected value must also be written back, not just shown, or the 20 would still be
        // in the settings.
        Assert.Equal(100f, w.Context.Settings.GetFloat(SettingsKeys.RenderDistance));
    }

    [Fact]
    public void Quality_shadows_and_volume_take_effect_and_come_back_after_a_restart()
    {
        // The first world is disposed before the second opens the same directory, so whatever the
        // second one sees has travelled through the stored settings.
        using (var w = new GarageWorld(dir))
        {
            var (actions, light) = Actions(w);
            // Level numbers run against the quality: low is 2, Med is 1 and high is 0.
            w.Do(actions.low);
            Assert.Equal(2, w.Context.Graphics().Quality.Level);
            w.Do(actions.Med);
            Assert.Equal(1, w.Context.Graphics().Quality.Level);
            w.Do(() => actions.SetShadows(false));
            Assert.Equal(LightShadows.None, light.Shadows);
            w.Do(() => actions.SetVolume(-12f));
            Assert.True(AudioEngine.Get(w.Context).Mixer.GetFloat("Volume", out var db));
            Assert.Equal(-12f, db);
            // The infinite volume must not replace the stored one: after the restart the mixer is
            // expected to be back at -12.
            w.Do(() => actions.SetVolume(float.PositiveInfinity));
            w.Host.Step();
        }
        using (var w = new GarageWorld(dir))
        {
            // Despite its name, this variable holds the Quality object, not a light.
            var light = w.Do(() =>
            {
                StoredSettingsSystem.Install(w.Context);
                w.Context.Scenes.LoadImmediately("Empty");
                return w.Context.Graphics().Quality;
            });
            Assert.Equal(1, light.Level);
            Assert.True(AudioEngine.Get(w.Context).Mixer.GetFloat("Volume", out var db));
            Assert.Equal(-12f, db);
            // The next scene's sun comes up without shadows.
            var sun = w.Do(() =>
            {
                var s = new GameObject(w.Context, "Sun").AddComponent<Light>();
                w.Context.Graphics().RenderSettings.Sun = s;
                // The sun is created after the scene was loaded, so the stored shadow setting is
                // applied to it by an explicit call.
                w.Context.GetSystem<StoredSettingsSystem>()!.Apply();
                return s;
            });
            Assert.Equal(LightShadows.None, sun.Shadows);
            w.Do(() => new GameObject(w.Context, "Actions").AddComponent<voltargaragem>()).high();
            // The fallback of -1 tells a missing key from a stored 0, which is the value expected
            // here.
            Assert.Equal(0, w.Context.Settings.GetInt(SettingsKeys.QualityLevel, -1));
        }
    }

    [Fact]
    public void The_control_mode_chosen_in_the_menu_is_kept_for_the_ride_and_recorded_by_the_selector()
    {
        using var w = new GarageWorld(dir);
        var (actions, _) = Actions(w);
        var choice = w.Do(() => new GameObject(w.Context, "Choice").AddComponent<amd>());
        w.Host.Step();
        Assert.Equal(0, choice.idcontros);
        // The two calls write separate keys: setas puts 1 in IdControls and SetMode(false) puts 0
        // in Jm. The second round reverses both, so neither result can be a leftover of the first.
        w.Do(() => { choice.setas(); actions.SetMode(false); });
        Assert.Equal(1, w.Context.Settings.GetInt(SettingsKeys.IdControls));
        Assert.Equal(0, w.Context.Settings.GetInt(SettingsKeys.Jm, 1));
        w.Do(() => { choice.joyti(); actions.SetMode(true); });
        Assert.Equal(0, w.Context.Settings.GetInt(SettingsKeys.IdControls, -1));
        Assert.Equal(1, w.Context.Settings.GetInt(SettingsKeys.Jm));
    }

    [Fact]
    public void A_second_button_sound_cuts_the_first()
    {
        using var w = new GarageWorld(dir);
        var sounds = w.Do(() =>
        {
            var go = new GameObject(w.Context, "Sounds");
            var press = go.AddComponent<AudioSource>();
            // 22050 samples at 22050 Hz last one second, far longer than this test runs, so the
            // press sound can only have stopped because the release sound cut it.
            press.Clip = AudioClip.FromMono("p", new float[22050], 22050);
            var release = new GameObject(w.Context, "Release").AddComponent<AudioSource>();
            release.Clip = AudioClip.FromMono("r", new float[22050], 22050);
            var b = go.AddComponent<botaosom>();
            b.buttonPressSound = press;
            b.buttonReleaseSound = release;
            return b;
        });
        w.Host.Step();
        w.Do(sounds.PlayButtonPressSound);
        Assert.True(sounds.buttonPressSound!.IsPlaying);
        w.Do(sounds.PlayButtonReleaseSound);
        Assert.False(sounds.buttonPressSound.IsPlaying);
        Assert.True(sounds.buttonReleaseSound!.IsPlaying);
        Assert.Same(sounds.buttonReleaseSound, sounds.currentlyPlayingSound);
    }

    [Fact]
    public void The_hold_sound_plays_while_held_restarts_when_it_ends_and_stops_on_release()
    {
        using var w = new GarageWorld(dir);
        var hold = w.Do(() =>
        {
            var go = new GameObject(w.Context, "Hold");
            var d = go.AddComponent<desativasom>();
            d.audioSource = go.AddComponent<AudioSource>();
            d.audioClip = AudioClip.FromMono("short", new float[2205], 22050); // 0.1 s
            return d;
        });
        w.Host.Step();
        hold.Press();
        w.Host.Step();
        Assert.True(hold.audioSource!.IsPlaying);
        // Half a second is five lengths of the clip, so a source that is still playing must have
        // been started again or kept going by the component.
        w.Host.RunSeconds(0.5);
        Assert.True(hold.audioSource.IsPlaying);
        hold.Release();
        w.Host.Step();
        Assert.False(hold.audioSource.IsPlaying);
    }

    /// <summary>
    /// Builds the menu actions with the engine's own mixer and a light, and returns that light so a
    /// test can see the shadow change on it.
    /// </summary>
    private static (voltargaragem Actions, Light Light) Actions(GarageWorld w)
    {
        var result = w.Do(() =>
        {
            var light = new GameObject(w.Context, "Sun").AddComponent<Light>();
            var a = new GameObject(w.Context, "Actions").AddComponent<voltargaragem>();
            a.mixer = AudioEngine.Get(w.Context).Mixer;
            a.light = light;
            return (a, light);
        });
        w.Host.Step();
        return result;
    }
}
