/*
 * Checks how distance, spatial blend, direction and the choice of listener set the level heard in
 * each channel. The attenuation curve is tested directly; the other tests place a sine source in
 * an AudioTestScene and pass it to Levels, which loops it, steps the host and measures the
 * rendered output. Sources and transforms are changed inside Context.Enter(), and a host step
 * comes before rendering so that the changes reach the sound.
 */
using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Audio.Tests;

public sealed class SpatialTests
{
    /// <summary>
    /// RMS of a sine with peak 0.5. Dividing a measured RMS by it turns the reading into a gain,
    /// where 1 means not attenuated.
    /// </summary>
    private const float FullRms = 0.5f / 1.41421356f;

    /// <summary>
    /// With minimum 1 and maximum 50, the logarithmic curve is minimum / distance, so 10 gives 0.1,
    /// and it stays at 1 inside the minimum. The linear curve is (50 - distance) / 49: 25.5 gives
    /// 24.5 / 49 = 0.5, and from 50 on it is 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(1f, AudioRolloff.Logarithmic, 1f)]
    [InlineData(2f, AudioRolloff.Logarithmic, 0.5f)]
    [InlineData(10f, AudioRolloff.Logarithmic, 0.1f)]
    [InlineData(1000f, AudioRolloff.Logarithmic, 0.02f)] // held at the maximum distance (50)
    [InlineData(1f, AudioRolloff.Linear, 1f)]
    [InlineData(25.5f, AudioRolloff.Linear, 0.5f)]
    [InlineData(50f, AudioRolloff.Linear, 0f)]
    [InlineData(80f, AudioRolloff.Linear, 0f)]
    public void DistanceAttenuation(float distance, AudioRolloff rolloff, float expected)
    {
        Assert.Equal(expected, AudioEngine.Attenuation(distance, 1f, 50f, rolloff), 4);
    }

    private static (float Left, float Right) Levels(AudioTestScene scene, AudioSource s)
    {
        using (scene.Context.Enter()) { s.Loop = true; s.Play(); }
        scene.Host.Step();
        // This block is thrown away so that the measurement below starts after the sound has
        // settled.
        scene.Render(2048);
        var data = scene.Render(4800);
        return (AudioTestScene.Rms(data, 0) / FullRms, AudioTestScene.Rms(data, 1) / FullRms);
    }

    [Fact]
    public void PositionalSourceFadesWithDistanceFromTheMainCamera()
    {
        using var scene = new AudioTestScene();
        // Off the origin on purpose: measured from the origin, the source would be about 12.8 m
        // away and come out near 0.16, not 0.25.
        scene.Camera(new Vector3(10, 0, 0));
        var s = scene.Source(AudioTestScene.Sine(1f));
        using (scene.Context.Enter())
        {
            s.SpatialBlend = 1f;
            s.MinDistance = 2f;
            s.Transform.Position = new Vector3(10, 0, 8); // straight ahead, 8 m: 2/8
        }
        var (l, r) = Levels(scene, s);
        Assert.InRange(l, 0.24f, 0.26f);
        Assert.InRange(r, 0.24f, 0.26f);
    }

    [Fact]
    public void HalfBlendMixesFlatAndPositional()
    {
        using var scene = new AudioTestScene();
        scene.Camera(Vector3.Zero);
        var s = scene.Source(AudioTestScene.Sine(1f));
        using (scene.Context.Enter())
        {
            s.SpatialBlend = 0.5f;
            s.Rolloff = AudioRolloff.Linear;
            s.MaxDistance = 10f;
            s.Transform.Position = new Vector3(0, 0, 20); // positional part silent
        }
        // Half of the flat level 1 plus half of the silent positional part gives 0.5.
        var (l, _) = Levels(scene, s);
        Assert.InRange(l, 0.49f, 0.51f);
    }

    [Fact]
    public void SourceToTheListenersRightIsLouderOnTheRight()
    {
        using var scene = new AudioTestScene();
        var cam = scene.Camera(Vector3.Zero);
        var s = scene.Source(AudioTestScene.Sine(1f));
        using (scene.Context.Enter())
        {
            s.SpatialBlend = 1f;
            s.Transform.Position = new Vector3(0.5f, 0, 0);
        }
        var (l, r) = Levels(scene, s);
        Assert.True(r > 0.99f && l < 0.3f, $"left {l}, right {r}");

        // Turn the camera around: the same source is now on its left.
        using (scene.Context.Enter()) cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The new rotation needs its own step and discarded block, as in Levels.
        scene.Host.Step();
        scene.Render(2048);
        var data = scene.Render(4800);
        Assert.True(AudioTestScene.Rms(data, 0) > AudioTestScene.Rms(data, 1) * 3);
    }

    [Fact]
    public void AudioListenerComponentWinsOverTheMainCamera()
    {
        using var scene = new AudioTestScene();
        scene.Camera(new Vector3(100, 0, 0));
        using (scene.Context.Enter())
        {
            var ears = new GameObject("ears");
            ears.Transform.Position = new Vector3(0, 0, 0);
            ears.AddComponent<AudioListener>();
        }
        var s = scene.Source(AudioTestScene.Sine(1f));
        using (scene.Context.Enter())
        {
            s.SpatialBlend = 1f;
            s.Transform.Position = new Vector3(0, 0, 4);
        }
        // Four metres from the ears gives 1/4; heard from the camera 100 m away it would be far
        // quieter.
        var (l, _) = Levels(scene, s);
        Assert.InRange(l, 0.24f, 0.26f);
        Assert.Equal(Vector3.Zero, scene.Engine.ListenerPosition);
    }
}
