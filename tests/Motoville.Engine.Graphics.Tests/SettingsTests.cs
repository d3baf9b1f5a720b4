/*
 * Checks the quality levels, the frame rate limit, the render settings of separate worlds, the
 * choice of sun and the default sky. The level and frame rate tests use a bare QualitySettings,
 * while the tests about worlds and lights build a GraphicsFixture and read the settings through
 * its World.
 */
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics.Tests;

public class SettingsTests
{
    [Theory]
    [InlineData(0, 2048, 4, true)]
    [InlineData(1, 1024, 2, true)]
    [InlineData(2, 512, 0, false)]
    public void Quality_levels_set_shadows_smoothing_and_budget(int level, int shadowMap, int antiAliasing, bool soft)
    {
        var q = new QualitySettings();
        int? seen = null;
        q.LevelChanged += l => seen = l;
        q.Level = level;
        Assert.Equal(shadowMap, q.ShadowMapSize);
        Assert.Equal(antiAliasing, q.AntiAliasing);
        Assert.Equal(soft, q.SoftShadows);
        // A new QualitySettings already stands at level 0, so assigning 0 raises no LevelChanged
        // and seen stays null; 1 and 2 are real changes and report the new level.
        Assert.Equal(level == 0 ? null : level, seen);
        Assert.Equal(QualitySettings.Names[level], q.LevelName);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Unknown_quality_levels_are_refused(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new QualitySettings().Level = level);

    [Fact]
    public void The_target_frame_rate_is_positive_or_unlimited()
    {
        var q = new QualitySettings { TargetFrameRate = 60 };
        // -1 is the one value below 1 shown to be accepted, and it stands for unlimited; 0 is
        // refused.
        q.TargetFrameRate = -1;
        Assert.Equal(-1, q.TargetFrameRate);
        Assert.Throws<ArgumentOutOfRangeException>(() => q.TargetFrameRate = 0);
    }

    [Fact]
    public void Settings_belong_to_each_instance()
    {
        using var a = new GraphicsFixture();
        using var b = new GraphicsFixture();
        a.World.Quality.Level = 2;
        a.World.RenderSettings.Fog = false;
        Assert.Equal(0, b.World.Quality.Level);
        Assert.True(b.World.RenderSettings.Fog);
        // b was built after a, so Current is b's settings although a's were the last to change.
        Assert.Same(b.World.Quality, QualitySettings.Current);
    }

    [Fact]
    public void The_sun_is_the_chosen_light_or_else_the_brightest()
    {
        using var f = new GraphicsFixture();
        var dim = f.Object("Dim").AddComponent<Light>();
        dim.Intensity = 0.3f;
        var bright = f.Object("Bright").AddComponent<Light>();
        bright.Intensity = 1.2f;
        Assert.Same(bright, f.World.Sun);
        f.World.RenderSettings.Sun = dim;
        Assert.Same(dim, f.World.Sun);
        // The light stays assigned as the sun, but an inactive object's light does not count, so
        // the choice falls back to the bright one.
        dim.GameObject.SetActive(false);
        Assert.Same(bright, f.World.Sun);
        Assert.Throws<ArgumentOutOfRangeException>(() => bright.Intensity = -1f);
    }

    [Fact]
    public void The_default_sky_turns_by_its_rotation_property()
    {
        var sky = RenderSettings.CreateDefaultSky();
        Assert.Equal(MaterialShader.Sky, sky.Shader);
        // Written through the constant and read back by its literal name, so both must mean the
        // same property.
        sky.SetFloat(Material.RotationProperty, 0.5f * 10f);
        Assert.Equal(5f, sky.GetFloat("_Rotation"));
        Assert.NotNull(sky.MainTexture);
        Assert.NotEqual(Color4.Transparent, sky.GetColor(RenderSettings.SkyTopColor));
    }
}
