/*
 * Tests the playback state of an AudioSource as the main thread sees it: position, end of clip,
 * pause, seek, looping and activation. No test here renders audio, so the position has to advance
 * from the host's frames alone, at 60 per second. Settings are mostly changed inside an entered
 * context, then frames are stepped and Time and IsPlaying are read. Expected times follow from
 * clip length divided by pitch, usually with about a frame of slack.
 */
using Motoville.Engine.Core;

namespace Motoville.Engine.Audio.Tests;

public sealed class AudioSourcePlaybackTests
{
    private static double SecondsUntilStopped(AudioTestScene scene, AudioSource source)
    {
        double start = scene.Host.Elapsed;
        // The assert makes a source that never stops fail the test instead of yielding a
        // meaningless duration.
        Assert.True(scene.Host.RunUntil(() => !source.IsPlaying, 10));
        return scene.Host.Elapsed - start;
    }

    /// <summary>
    /// A 0.5 s clip lasts 0.5 / pitch: 0.25 s at pitch 2 and 1 s at pitch 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5)]
    [InlineData(2f, 0.25)]
    [InlineData(0.5f, 1.0)]
    public void OneShotStopsAtItsEndScaledByPitch(float pitch, double expectedSeconds)
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(0.5f));
        scene.Host.Step();
        using (scene.Context.Enter()) { s.Pitch = pitch; s.Play(); }
        Assert.True(s.IsPlaying);
        double took = SecondsUntilStopped(scene, s);
        Assert.InRange(took, expectedSeconds - 1.0 / 60, expectedSeconds + 1.0 / 60);
        // Reaching the end rewinds the position to 0, and the further frames show that it doesn't
        // start again.
        Assert.Equal(0f, s.Time);
        scene.Host.RunFrames(30);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PitchTwoHalvesPlayTime()
    {
        using var scene = new AudioTestScene();
        var clip = AudioTestScene.Sine(0.8f);
        var normal = scene.Source(clip, "normal");
        var fast = scene.Source(clip, "fast");
        using (scene.Context.Enter()) { fast.Pitch = 2f; normal.Play(); fast.Play(); }
        double fastTime = SecondsUntilStopped(scene, fast);
        Assert.True(normal.IsPlaying);
        // The second measurement starts when the fast source ends, so the two are added: about 0.4
        // + 0.4 = 0.8 s against 0.4 s.
        double normalTime = fastTime + SecondsUntilStopped(scene, normal);
        Assert.InRange(normalTime / fastTime, 1.9, 2.1);
    }

    [Fact]
    public void LoopingClipStaysOnAndWraps()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(0.3f));
        using (scene.Context.Enter()) { s.Loop = true; s.Play(); }
        // 300 frames at 60 per second make 5 s.
        for (int i = 0; i < 300; i++)
        {
            scene.Host.Step();
            Assert.True(s.IsPlaying);
            Assert.InRange(s.Time, 0f, 0.3f);
        }
        // 5 s of 0.3 s loops: 5 mod 0.3 = 0.2.
        Assert.InRange(s.Time, 0.19f, 0.21f);
    }

    [Fact]
    public void PositionFollowsUnscaledTimeWhenTheGameIsPaused()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(0.5f));
        // A time scale of 0 stops game time, yet the clip must still end after its own 0.5 s.
        using (scene.Context.Enter()) { scene.Context.Clock.TimeScale = 0f; s.Play(); }
        Assert.InRange(SecondsUntilStopped(scene, s), 0.48, 0.52);
    }

    [Fact]
    public void StopPauseResumeAndRestart()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(1f));
        using (scene.Context.Enter()) s.Play();
        scene.Host.RunFrames(30);
        float atPause = s.Time;
        Assert.InRange(atPause, 0.49f, 0.51f);

        using (scene.Context.Enter()) s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        scene.Host.RunFrames(30);
        // Exact equality: a paused source may not drift at all over half a second.
        Assert.Equal(atPause, s.Time);

        using (scene.Context.Enter()) s.Resume();
        scene.Host.RunFrames(12);
        // 0.5 s before the pause plus 12 frames (0.2 s) gives 0.7 s. The paused half second
        // doesn't count.
        Assert.InRange(s.Time, 0.69f, 0.71f);

        // Play on a source that is already playing starts over from 0.
        using (scene.Context.Enter()) s.Play();
        Assert.Equal(0f, s.Time);
        Assert.True(s.IsPlaying);

        using (scene.Context.Enter()) s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void SeekingMovesThePosition()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(1f));
        // The seek has to follow Play, because Play sets the position to 0.
        using (scene.Context.Enter()) { s.Play(); s.Time = 0.9f; }
        // 0.9 s at 48000 samples per second is sample 43200, give or take one. That leaves 0.1 s
        // to play.
        Assert.Equal(0.9f * AudioTestScene.Rate, s.TimeSamples, 1f);
        Assert.InRange(SecondsUntilStopped(scene, s), 0.09, 0.12);
    }

    [Fact]
    public void ChangingTheClipStopsAndNullClipNeverPlays()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(1f));
        // No frame is stepped in this block, so each change must show in IsPlaying at once.
        using (scene.Context.Enter())
        {
            s.Play();
            s.Clip = AudioTestScene.Sine(0.2f, name: "other");
            Assert.False(s.IsPlaying);
            s.Play();
            Assert.True(s.IsPlaying);
            s.Clip = null;
            s.Play();
            Assert.False(s.IsPlaying);
        }
    }

    [Fact]
    public void NegativePitchPlaysBackwardsToTheStart()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(0.5f));
        using (scene.Context.Enter()) { s.Pitch = -1f; s.Play(); }
        // Backward playback begins at the end of the clip, so the position is near 0.5 s before
        // any frame has run.
        Assert.InRange(s.Time, 0.49f, 0.5f);
        scene.Host.RunFrames(6);
        // 6 frames are 0.1 s, which takes the position from 0.5 down to about 0.4, and the rest
        // lasts another 0.4 s.
        Assert.InRange(s.Time, 0.38f, 0.41f);
        Assert.InRange(SecondsUntilStopped(scene, s), 0.38, 0.42);
    }

    [Fact]
    public void PlayOnStartAndDeactivationStop()
    {
        using var scene = new AudioTestScene();
        AudioSource s;
        using (scene.Context.Enter())
        {
            var go = new GameObject("auto");
            s = go.AddComponent<AudioSource>();
            s.Clip = AudioTestScene.Sine(2f);
            s.Loop = true;
            s.PlayOnStart = true;
        }
        // PlayOnStart takes effect during a step, not when the property is set.
        scene.Host.Step();
        Assert.True(s.IsPlaying);
        using (scene.Context.Enter()) s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        using (scene.Context.Enter())
        {
            s.Play(); // refused while inactive, with one warning
            s.Play();
            Assert.False(s.IsPlaying);
            Assert.Equal(1, scene.Context.Log.Recent().Count(l => l.Text.Contains("cannot play")));
            // Activation restarts playback without a Play call or a step, because PlayOnStart is
            // still set.
            s.GameObject.SetActive(true);
        }
        Assert.True(s.IsPlaying); // re-enabled with play-at-start on
    }

    [Fact]
    public void DestroyedSourceLeavesTheEngine()
    {
        using var scene = new AudioTestScene();
        var a = scene.Source(AudioTestScene.Sine(1f), "a");
        using (scene.Context.Enter()) GameObject.Destroy(a.GameObject);
        // Destroy is followed by a step before the engine's list is checked, so removal is only
        // required by then.
        scene.Host.Step();
        Assert.DoesNotContain(a, scene.Engine.Sources);
        var b = scene.Source(AudioTestScene.Sine(1f), "b");
        using (scene.Context.Enter()) b.Play();
        scene.Host.Step();
        Assert.Single(scene.Engine.Sources);
        Assert.True(b.IsPlaying);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void NonFiniteSettingsAreRejected(float bad)
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(null);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Volume = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Pitch = bad);
        // A finite value out of range is clamped, not refused: 3 becomes 1. Pitch still reads 1,
        // so the rejected assignment left it unchanged.
        s.Volume = 3f;
        Assert.Equal(1f, s.Volume);
        Assert.Equal(1f, s.Pitch);
    }
}
