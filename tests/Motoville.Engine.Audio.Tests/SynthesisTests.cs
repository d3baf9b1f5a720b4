/*
 * Checks the synthesis code by measuring the samples it makes rather than comparing them with
 * stored audio. Levels are judged by peak and RMS, pitch by the Goertzel helper, which reads the
 * strength of one frequency, and envelopes, ramps and gains against values worked out by hand. The
 * example clips are rendered anew for each case and looked up by name, so their names must be
 * unique.
 */
using Motoville.Engine.Audio.Synth;
using Motoville.Engine.Audio.Tools;

namespace Motoville.Engine.Audio.Tests;

public sealed class SynthesisTests
{
    private const int Rate = 44100;

    public static TheoryData<string> ClipNames() => new(SynthDemo.ExampleClips().Select(c => c.Name));

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void ExampleClipsAreFiniteAudibleAndWithinFullScale(string name)
    {
        var clip = SynthDemo.ExampleClips().Single(c => c.Name == name);
        var s = clip.Samples;
        // Comes first because a NaN would make the peak and RMS below meaningless.
        foreach (float x in s) Assert.True(float.IsFinite(x));
        Assert.InRange(Mix.Peak(s), 0.2f, 1f);
        Assert.True(Mix.Rms(s) > 0.02f);
    }

    /// <summary>The jump across the loop point is no bigger than the clip's own ordinary sample-to-sample steps.</summary>
    [Theory]
    [InlineData("engine_idle")]
    [InlineData("siren")]
    [InlineData("tyre_squeal")]
    [InlineData("scrape")]
    public void LoopsJoinWithoutAJump(string name)
    {
        var s = SynthDemo.ExampleClips().Single(c => c.Name == name).Samples;
        // Neighbouring entries are treated as successive moments in time, which holds for
        // one-channel clips.
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 99th percentile rather than the largest step, so that a few sharp clicks inside a
        // clip cannot excuse an equally sharp one at the seam.
        float p99 = steps[(int)(steps.Length * 0.99)];
        Assert.True(Math.Abs(s[0] - s[^1]) <= p99, $"seam {Math.Abs(s[0] - s[^1])} vs p99 step {p99}");
    }

    [Fact]
    public void CrossfadedLoopOfARampIsContinuous()
    {
        var ramp = Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray();
        // The 200 faded samples are taken off the length, leaving 800. Sample 0 then starts near
        // 0.8, which is where the ramp goes on after its sample 799. A fade of 600, more than half
        // of the clip, is refused.
        var loop = Looping.MakeSeamless(ramp, 200);
        Assert.Equal(800, loop.Length);
        // The end runs into what followed it, which the start now carries.
        Assert.Equal(ramp[800], loop[0], 2);
        Assert.Throws<ArgumentException>(() => Looping.MakeSeamless(ramp, 600));
    }

    /// <summary>
    /// Strength of a single frequency, by the Goertzel recurrence: two running values resonate at
    /// hz, and their final state gives the size of that one Fourier term. Dividing by the length
    /// makes a sine of amplitude A read about A / 2 when the span holds whole cycles. The span must
    /// not be empty, or the result is NaN.
    /// </summary>
    private static float Goertzel(ReadOnlySpan<float> s, float hz, int rate)
    {
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), q1 = 0, q2 = 0;
        for (int i = 0; i < s.Length; i++) { double q0 = c * q1 - q2 + s[i]; q2 = q1; q1 = q0; }
        return (float)Math.Sqrt(q1 * q1 + q2 * q2 - c * q1 * q2) / s.Length;
    }

    [Fact]
    public void EngineNoteIsRichAtItsFiringFrequencyNotAPureTone()
    {
        var settings = new EngineToneSettings { Cylinders = 4, Roughness = 0f, Noise = 0.2f };
        // Start and end speed are equal, so the pitch holds still and one measurement over the
        // whole second is valid.
        var s = EngineTone.Render(settings, 3000f, 3000f, 1f, Rate, SweepCurve.Linear);
        // 3000 rpm is 50 turns a second, and four cylinders give two firings per turn: 100 Hz.
        float firing = EngineTone.FiringHz(3000f, 4); // 100 Hz
        Assert.Equal(100f, firing);
        var harmonics = Enumerable.Range(1, 8).Select(h => Goertzel(s, firing * h, Rate)).ToArray();
        // 250 Hz lies midway between the second and third harmonics, so it shows the level between
        // the peaks.
        float offHarmonic = Goertzel(s, firing * 2.5f, Rate);
        Assert.True(harmonics[0] > offHarmonic * 5, "the firing frequency stands out");
        Assert.True(harmonics.Skip(1).Count(a => a > harmonics[0] * 0.1f) >= 4, "several strong overtones: " + string.Join(", ", harmonics));
        Assert.True(Mix.Peak(s) <= 1f);
    }

    [Fact]
    public void EngineSweepRisesInPitch()
    {
        // With two cylinders the firing rate climbs from 20 Hz at 1200 rpm to 100 Hz at 6000 rpm.
        // Each window is a fifth of a second, short enough that the pitch stays near one end:
        // about 20 to 28 Hz in the first and 92 to 100 Hz in the last.
        var s = EngineTone.Render(new EngineToneSettings { Cylinders = 2, Roughness = 0f }, 1200f, 6000f, 2f, Rate, SweepCurve.Linear);
        float lowStart = Goertzel(s.AsSpan(0, Rate / 5), 20f, Rate);
        float lowEnd = Goertzel(s.AsSpan(s.Length - Rate / 5), 20f, Rate);
        float highEnd = Goertzel(s.AsSpan(s.Length - Rate / 5), 100f, Rate);
        Assert.True(lowStart > lowEnd * 3);
        Assert.True(highEnd > lowEnd * 3);
    }

    /// <summary>
    /// Phase is counted in cycles from 0 to 1. The tables are scaled to a peak of 1, and a
    /// band-limited square overshoots its flat part by about 18%, so the flat part sits near 1 /
    /// 1.18 = 0.85.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.25, 1.0)]
    [InlineData(Waveform.Sine, 0.75, -1.0)]
    [InlineData(Waveform.Square, 0.25, 0.85)] // band-limited: the ripple at the edges is the peak
    [InlineData(Waveform.Square, 0.75, -0.85)]
    [InlineData(Waveform.Saw, 0.0, 0.0)]
    [InlineData(Waveform.Triangle, 0.25, 1.0)]
    [InlineData(Waveform.Triangle, 0.0, 0.0)]
    public void WavetablesHaveTheirShape(Waveform shape, double phase, double expected)
    {
        var t = Wavetable.Create(shape, 64);
        Assert.InRange(t.Sample(phase), expected - 0.05, expected + 0.05);
        float peak = 0;
        for (int i = 0; i < 1000; i++) peak = Math.Max(peak, Math.Abs(t.Sample(i / 1000.0)));
        Assert.InRange(peak, 0.99f, 1.0001f);
    }

    /// <summary>
    /// At 441 Hz one cycle is 100 samples, so the cut at 370 falls 0.7 into a cycle. An oscillator
    /// that started again at phase 0 on the second call would differ from there on.
    /// </summary>
    [Fact]
    public void OscillatorKeepsItsPhaseAcrossCalls()
    {
        var whole = new float[1000];
        var parts = new float[1000];
        var a = new Oscillator(Wavetable.Create(Waveform.Saw, 16), Rate);
        a.Add(whole, 441f);
        var b = new Oscillator(Wavetable.Create(Waveform.Saw, 16), Rate);
        b.Add(parts.AsSpan(0, 370), 441f);
        b.Add(parts.AsSpan(370), 441f);
        for (int i = 0; i < whole.Length; i++) Assert.Equal(whole[i], parts[i], 4);
    }

    [Theory]
    [InlineData(BiquadType.LowPass, 100f, 8000f)]
    [InlineData(BiquadType.HighPass, 8000f, 100f)]
    public void FiltersPassOneBandAndCutTheOther(BiquadType type, float passHz, float stopHz)
    {
        // Each call builds a new oscillator and filter, so no state carries over between
        // frequencies. The first tenth of a second is left out of the RMS because the filter is
        // still settling. A full-scale sine that passes unchanged reads about 0.707.
        float Through(float hz)
        {
            var buffer = new float[Rate / 2];
            new Oscillator(Wavetable.Create(Waveform.Sine), Rate).Add(buffer, hz);
            var f = new Biquad(type, 1000f, 0.707f, Rate);
            f.Process(buffer);
            return Mix.Rms(buffer.AsSpan(Rate / 10));
        }
        Assert.InRange(Through(passHz), 0.65f, 0.75f);
        // Both stop frequencies are at least three octaves from the 1000 Hz cutoff, where a
        // second-order filter leaves about 1/64 or less: 0.707 / 64 is roughly 0.011.
        Assert.True(Through(stopHz) < 0.05f);
    }

    [Fact]
    public void OnePoleSmooths()
    {
        var lp = OnePole.LowPass(50f, Rate);
        float y = 0;
        // A constant input is the lowest frequency there is: the low-pass must climb to it and the
        // high-pass must let it die away. One second is some 300 time constants at 50 Hz, ample
        // for three decimals.
        for (int i = 0; i < Rate; i++) y = lp.Next(1f);
        Assert.Equal(1f, y, 3);
        var hp = OnePole.HighPass(50f, Rate);
        for (int i = 0; i < Rate; i++) y = hp.Next(1f);
        Assert.Equal(0f, y, 3);
    }

    [Theory]
    [InlineData(NoiseColor.White)]
    [InlineData(NoiseColor.Pink)]
    [InlineData(NoiseColor.Brown)]
    public void NoiseIsBoundedCentredAndRepeatable(NoiseColor color)
    {
        var a = new float[Rate];
        var b = new float[Rate];
        // Separate generators with the same seed must give identical samples; the peak limit of
        // 1.5 shows that raw noise may go beyond full scale.
        var n1 = new Noise(42);
        var n2 = new Noise(42);
        n1.Add(a, color);
        n2.Add(b, color);
        Assert.Equal(a, b);
        Assert.InRange(Mix.Peak(a), 0.05f, 1.5f);
        Assert.InRange(a.Average(), -0.15f, 0.15f);
        Assert.True(Mix.Rms(a) > 0.02f);
    }

    [Fact]
    public void EnvelopeRisesDecaysHoldsAndReleases()
    {
        // Attack 0.1, decay 0.1, sustain 0.5, release 0.2; Level takes the time and the moment of
        // release. At 0.15 the decay is halfway from 1 to 0.5, giving 0.75. At 1.1, half the
        // release after letting go at 1, the 0.5 has fallen to 0.25.
        var env = new Adsr(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.75f, env.Level(0.15f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.9f, 1f), 3);
        Assert.Equal(0.25f, env.Level(1.1f, 1f), 3);
        Assert.Equal(0f, env.Level(1.3f, 1f), 3);
        // Released during the attack: falls from where it was.
        Assert.Equal(0.25f, env.Level(0.15f, 0.05f), 3);
    }

    [Fact]
    public void MixHelpers()
    {
        var a = new float[] { 0.1f, -0.4f, 0.2f };
        // The peak is taken by absolute value, so -0.4 sets the factor 2 and keeps its sign.
        Mix.Normalize(a, 0.8f);
        Assert.Equal(-0.8f, a[1], 5);
        var clipped = new float[] { 5f, -5f, 0.1f };
        Mix.SoftClip(clipped, 2f);
        Assert.All(clipped, x => Assert.InRange(x, -1f, 1f));
        Assert.Equal(0.5f, Mix.DbToGain(-6.0206f), 3);
        // Exactly zero, where the plain formula would give 0.0001: at -80 dB the gain is cut to
        // silence.
        Assert.Equal(0f, Mix.DbToGain(-80f));
        Assert.Equal(-6.0206f, Mix.GainToDb(0.5f), 2);
    }

    [Fact]
    public void BadClipDataIsRefused()
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new[] { 0f, float.NaN }, 1, Rate));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new[] { 0f, 0f, 0f }, 2, Rate));
        // Assert.Throws wants the exact type. One sample does not divide into three channels
        // either, so the channel count has to be checked before the sample count.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new[] { 0f }, 3, Rate));
        var clip = new AudioClip("st", new[] { 0f, 1f, 0.5f, -0.5f }, 2, 22050);
        // Length counts samples per channel: four interleaved values in two channels make 2.
        Assert.Equal(2, clip.LengthSamples);
        Assert.Equal(2f / 22050, clip.LengthSeconds, 6);
    }
}
