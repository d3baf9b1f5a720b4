/*
 * Measures what the mixer really outputs: levels, summing, silence after the end, capture to a WAV
 * file and mixing on a second thread. Changes made to sources reach the rendered sound through a
 * host step, so the level tests play, step, render and then take the RMS. Levels are given as a
 * factor of FullRms, which keeps the expected values free of the sine's own shape.
 */
using Motoville.Engine.Audio.Devices;
using Motoville.Engine.Audio.Wav;

namespace Motoville.Engine.Audio.Tests;

public sealed class MixLevelTests
{
    /// <summary>
    /// A sine's RMS is its amplitude over √2; for the test clips' 0.5 that is about 0.354.
    /// </summary>
    private const float FullRms = 0.5f / 1.41421356f;

    /// <summary>Steady-state RMS of the left channel after the gain ramps have settled.</summary>
    private static float SteadyRms(AudioTestScene scene)
    {
        scene.Host.Step();
        // These 2048 frames are thrown away because the gain is still moving toward its new value.
        scene.Render(2048);
        // 4800 frames are 0.1 s, which holds exactly 44 cycles of 440 Hz, so no partial cycle
        // skews the RMS.
        return AudioTestScene.Rms(scene.Render(4800), 0);
    }

    /// <summary>
    /// The factor is volume × 10^(dB / 20). For example, 0.5 at −6.0206 dB gives 0.5 × 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, 0f, 0.5f)]
    [InlineData(1f, -6.0206f, 0.5f)]
    [InlineData(0.5f, -6.0206f, 0.25f)]
    [InlineData(1f, 6.0206f, 2.0f)] // peaks of 1.0 are bent under full scale; the RMS stays close
    [InlineData(1f, -80f, 0f)]
    public void SourceVolumeAndMixerVolumeScaleTheMix(float volume, float db, float expectedFactor)
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(1f));
        using (scene.Context.Enter())
        {
            s.Loop = true;
            s.Volume = volume;
            s.Play();
            Assert.True(scene.Engine.Mixer.SetFloat("Volume", db));
            Assert.True(scene.Engine.Mixer.GetFloat("Volume", out float read));
            Assert.Equal(db, read);
        }
        // Boosted peaks are bent, which changes the RMS a little, so that case gets a wider band.
        float tolerance = db > 0 ? 0.12f : 0.01f;
        Assert.InRange(SteadyRms(scene) / FullRms, expectedFactor - tolerance, expectedFactor + tolerance);
    }

    [Fact]
    public void MixerRejectsUnknownParametersAndNonNumbers()
    {
        using var scene = new AudioTestScene();
        var mixer = scene.Engine.Mixer;
        // Parameter names are case-sensitive: "volume" is unknown while "Volume" exists.
        Assert.False(mixer.SetFloat("volume", -10f));
        Assert.False(mixer.GetFloat("Music", out _));
        Assert.False(mixer.SetFloat("Volume", float.NaN));
        Assert.True(mixer.GetFloat("Volume", out float db));
        // The refused NaN left the level at its default of 0 dB.
        Assert.Equal(0f, db);
        // A finite level below the range is accepted and clamped to MinDb, where the gain is
        // exactly 0 rather than a tiny number.
        Assert.True(mixer.SetFloat("Volume", -200f));
        Assert.Equal(AudioMixer.MinDb, mixer.VolumeDb);
        Assert.Equal(0f, mixer.MasterGain);
        Assert.True(mixer.ResetFloat("Volume"));
        Assert.Equal(1f, mixer.MasterGain);
    }

    [Fact]
    public void SourcesAddUpAndStoppedOnesFallSilent()
    {
        using var scene = new AudioTestScene();
        // Two sources at 0.25 in phase add up to 0.5, the amplitude FullRms stands for.
        var clip = AudioTestScene.Sine(1f, amplitude: 0.25f);
        var a = scene.Source(clip, "a");
        var b = scene.Source(clip, "b");
        using (scene.Context.Enter()) { a.Loop = b.Loop = true; a.Play(); b.Play(); }
        // Same clip started together: in phase, so the amplitudes add.
        Assert.InRange(SteadyRms(scene) / FullRms, 0.98f, 1.02f);
        // One source is stopped and the other muted while still playing, so both ways to silence
        // are covered.
        using (scene.Context.Enter()) { a.Stop(); b.Mute = true; }
        Assert.True(SteadyRms(scene) < 1e-6f);
    }

    [Fact]
    public void OneShotFallsSilentAfterItsEndOnTheMixingSide()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(0.1f));
        using (scene.Context.Enter()) { s.Pitch = 2f; s.Play(); }
        // The only step: the end of the clip must then be found while rendering, with no further
        // word from the main thread.
        scene.Host.Step();
        var out1 = scene.Render(AudioTestScene.Rate / 10);
        // 0.1 s at double speed lasts 0.05 s of output: the first half sounds, the second is silent.
        int half = out1.Length / 2;
        // The buffer is interleaved, so 200 floats are 100 frames. That margin on both sides of
        // the midpoint keeps the exact end out of both measurements.
        Assert.True(AudioTestScene.Rms(out1.AsSpan(0, half - 200), 0) > 0.3f);
        Assert.Equal(0f, AudioTestScene.Rms(out1.AsSpan(half + 200), 0));
    }

    [Fact]
    public void NullDeviceIsAnnouncedOnceAndEverythingStillRuns()
    {
        using var scene = new AudioTestScene();
        var s = scene.Source(AudioTestScene.Sine(0.2f));
        using (scene.Context.Enter()) s.Play();
        scene.Host.RunFrames(60);
        Assert.IsType<NullAudioDevice>(scene.Engine.Device);
        Assert.Equal(1, scene.Context.Log.Recent().Count(l => l.Text.Contains("null device")));
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void CaptureDeviceRecordsTheMixInGameTime()
    {
        using var scene = new AudioTestScene();
        string path = Path.Combine(scene.Folder, "mix.wav");
        scene.Engine.UseDevice(new WavCaptureDevice(path, 44100));
        Assert.Equal(44100, scene.Engine.SampleRate);
        // The clip's 22050 Hz differs from the device's 44100 Hz, so a right duration also proves
        // the rate conversion.
        var s = scene.Source(AudioTestScene.Sine(0.5f, rate: 22050));
        using (scene.Context.Enter()) s.Play();
        // 60 frames are 1 s of game time, hence about 44100 captured frames.
        scene.Host.RunFrames(60);
        // Replacing the capture device ends the recording before the file is read back.
        scene.Engine.UseDevice(new NullAudioDevice());

        var captured = WavReader.Read(path);
        Assert.Equal(2, captured.Channels);
        Assert.Equal(44100, captured.SampleRate);
        Assert.InRange(captured.LengthSamples, 44099, 44101);
        // Offsets count floats, two per frame: 4000 to 34000 covers about 0.05 to 0.39 s, inside
        // the sound. From 60000 on it is past 0.68 s, well after the 0.5 s end.
        var data = captured.Samples;
        // Sound in the first half second, silence after the one-shot ended.
        Assert.InRange(AudioTestScene.Rms(data.Slice(4000, 30000), 0), 0.33f, 0.38f);
        Assert.True(AudioTestScene.Rms(data.Slice(30000 * 2), 0) < 1e-4f);
    }

    [Fact]
    public void MixingThreadKeepsUpWhileTheMainThreadPublishes()
    {
        using var scene = new AudioTestScene();
        var clip = AudioTestScene.Sine(0.25f);
        var sources = Enumerable.Range(0, 16).Select(i => scene.Source(clip, "s" + i)).ToArray();
        using var stop = new CancellationTokenSource();
        // An exception on the mixing thread would end the process, so it is stored here and
        // checked after the join.
        Exception? failure = null;
        long blocks = 0;
        var mixer = new Thread(() =>
        {
            var buffer = new float[512];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    scene.Engine.Renderer.Render(buffer);
                    // 16 sources at 0.5 could sum to 8, but the output must stay finite and within
                    // ±1 whatever is playing.
                    foreach (float x in buffer) if (!float.IsFinite(x) || Math.Abs(x) > 1f) throw new InvalidOperationException("bad sample " + x);
                    Interlocked.Increment(ref blocks);
                }
            }
            catch (Exception e) { failure = e; }
        });
        mixer.Start();
        for (int f = 0; f < 600; f++)
        {
            using (scene.Context.Enter())
                for (int i = 0; i < sources.Length; i++)
                {
                    var s = sources[i];
                    // The different divisors mix starts, stops and loops across sources. When both
                    // hit, as at f = 0 and i = 0, Stop comes last and wins.
                    if ((f + i) % 7 == 0) s.Play();
                    if ((f + i) % 11 == 0) s.Stop();
                    // Runs from 0.5 to 2.9 in steps of 0.2 and starts over every 13 frames.
                    s.Pitch = 0.5f + (f % 13) * 0.2f;
                    s.Loop = (f + i) % 3 == 0;
                }
            scene.Host.Step();
        }
        // Waits up to 5 s for more than 100 mixed blocks, so the test can't pass with a thread
        // that hardly ran.
        Assert.True(SpinWait.SpinUntil(() => Interlocked.Read(ref blocks) > 100, 5000));
        stop.Cancel();
        // After the join the thread can no longer write to failure, so reading it needs no lock.
        mixer.Join();
        Assert.Null(failure);
    }
}
