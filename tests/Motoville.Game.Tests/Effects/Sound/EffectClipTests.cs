/*
 * Judges the synthesised effect clips by numbers taken from their raw samples: peak and RMS for
 * loudness, zero crossings for pitch and brightness, and the step between neighbouring samples for
 * clicks. CrossingRate serves both the siren and the scrape tests.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;
using Motoville.Engine.Audio.Tools;
using Motoville.Game.content.effects;

namespace Motoville.Game.Tests.Effects.Sound;

public class EffectClipTests
{
    /// <summary>Zero crossings per second between two times: half the pitch of a clean tone.</summary>
    private static double CrossingRate(AudioClip clip, double from, double to)
    {
        var s = clip.Samples;
        int a = (int)(from * clip.SampleRate), b = (int)(to * clip.SampleRate);
        int crossings = 0;
        // Zero counts as positive, so a silent stretch adds no crossings of its own. A 700 Hz tone
        // crosses twice in each cycle: over 0.1 s that is about 140 crossings, a rate of 1400,
        // which the siren test halves.
        for (int i = a + 1; i < b; i++) if ((s[i] >= 0f) != (s[i - 1] >= 0f)) crossings++;
        return crossings / (to - from);
    }

    [Fact]
    public void Every_clip_is_audible_unclipped_and_exports()
    {
        // A fresh folder name keeps runs at the same time from counting each other's files.
        string folder = Path.Combine(Path.GetTempPath(), $"motoville-effect-sounds-{Guid.NewGuid():N}");
        var files = ClipExport.ExportAll(EffectSounds.All, folder);
        Assert.Equal(EffectSounds.All.Count(), files.Count);
        Directory.Delete(folder, true);
        foreach (var clip in EffectSounds.All)
        {
            float peak = Mix.Peak(clip.Samples);
            Assert.InRange(peak, 0.3f, 1f);
            // The peak alone would pass a clip with one spike in silence; RMS catches that.
            Assert.True(Mix.Rms(clip.Samples) > 0.01f, $"{clip.Name} is nearly silent");
        }
    }

    [Fact]
    public void The_siren_wails_between_its_low_and_high_notes()
    {
        var siren = EffectSounds.Siren;
        // Around the bottom of the sweep and the top of it (crossings ≈ twice the fundamental).
        double low = CrossingRate(siren, 0.05, 0.15) / 2;
        // The window is short so that the sweep hardly moves within it. One crossing more or less
        // shifts the result by 5 Hz, far less than the ranges below allow.
        double high = CrossingRate(siren, 1.55, 1.65) / 2;
        Assert.InRange(low, 550, 900);
        Assert.InRange(high, 1250, 1700);
    }

    [Fact]
    public void The_loops_join_without_a_click()
    {
        foreach (var clip in new[] { EffectSounds.Siren, EffectSounds.Scrape, EffectSounds.SportIdle, EffectSounds.SportCut })
        {
            var s = clip.Samples;
            // The largest step inside the clip is the yardstick: going from the last sample back
            // to the first may not jump further than the sound itself does.
            float typicalStep = 0f;
            for (int i = 1; i < s.Length; i++) typicalStep = MathF.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep, $"{clip.Name} jumps at its loop point");
        }
    }

    [Fact]
    public void The_scrape_is_bright_noise()
    {
        double rate = CrossingRate(EffectSounds.Scrape, 0.2, 1.8);
        Assert.True(rate > 2500, $"crossings {rate}/s");
    }
}
