using Motoville.Engine.Audio.Synth;

namespace Motoville.Engine.Audio.Tools;

/// <summary>
/// Example sounds built with the synthesis toolkit: an engine loop to try the mixer with, and one clip of each kind a
/// riding game needs. They show how the toolkit's pieces combine; the game shapes its own.
/// </summary>
public static class SynthDemo
{
    public const int DefaultSampleRate = 44100;

    private static readonly EngineToneSettings Twin = new() { Cylinders = 2, Seed = 11 };

    /// <summary>A two-second seamless engine loop at a fast idle.</summary>
    public static AudioClip EngineLoop(int sampleRate = DefaultSampleRate) =>
        AudioClip.FromMono("engine_loop", EngineTone.RenderLoop(Twin, 1800f, 2f, sampleRate), sampleRate);

    /// <summary>Engine idle, rev up, rev down, exhaust cut, siren, tyre squeal, scrape and a button click.</summary>
    public static IReadOnlyList<AudioClip> ExampleClips(int sampleRate = DefaultSampleRate)
    {
        var idle = EngineTone.RenderLoop(Twin, 1300f, 1.5f, sampleRate);
        var up = EngineTone.Render(Twin, 1500f, 9000f, 3f, sampleRate, SweepCurve.EaseOut);
        Mix.FadeIn(up, sampleRate / 100);
        var down = EngineTone.Render(Twin, 8000f, 1400f, 2.5f, sampleRate, SweepCurve.EaseOut);
        EngineTone.AddPops(down, sampleRate, 6f, 0.35f, 5);
        Mix.FadeOut(down, sampleRate / 5);
        Mix.SoftClip(down);
        var cut = EngineTone.Render(Twin with { Roughness = 0.6f }, 7000f, 6500f, 1.2f, sampleRate, SweepCurve.Linear);
        Mix.Gain(cut, 0.5f);
        EngineTone.AddPops(cut, sampleRate, 25f, 0.7f, 9);
        Mix.SoftClip(cut);
        Mix.FadeOut(cut, sampleRate / 20);
        return new[]
        {
            AudioClip.FromMono("engine_idle", idle, sampleRate),
            AudioClip.FromMono("engine_accelerating", up, sampleRate),
            AudioClip.FromMono("engine_decelerating", down, sampleRate),
            AudioClip.FromMono("engine_cut", cut, sampleRate),
            AudioClip.FromMono("siren", Siren(sampleRate), sampleRate),
            AudioClip.FromMono("tyre_squeal", Squeal(sampleRate), sampleRate),
            AudioClip.FromMono("scrape", Scrape(sampleRate), sampleRate),
            AudioClip.FromMono("button_click", Click(sampleRate), sampleRate),
        };
    }

    /// <summary>A wailing siren: a square-ish tone swept up and down once per two seconds, looped.</summary>
    public static float[] Siren(int sampleRate)
    {
        int fade = sampleRate / 20;
        int n = sampleRate * 2 + fade;
        var hz = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            hz[i] = 950f + 450f * MathF.Sin(2f * MathF.PI * 0.5f * t - MathF.PI / 2f);
        }
        var buffer = new float[n];
        var osc = new Oscillator(Wavetable.Create(Waveform.Square, 12), sampleRate);
        osc.Follow(buffer, hz, 0.6f);
        var lp = new Biquad(BiquadType.LowPass, 3500f, 0.7f, sampleRate);
        lp.Process(buffer);
        Mix.Normalize(buffer, 0.8f);
        return Looping.MakeSeamless(buffer, fade);
    }

    private static float[] NoiseLoop(float[] buffer, int fade)
    {
        var loop = Looping.MakeSeamless(buffer, fade, equalPower: true);
        Mix.Normalize(loop, 0.8f);
        return loop;
    }

    /// <summary>Tyre squeal: a narrow band of noise around 1.6 kHz plus a wavering tone, looped.</summary>
    public static float[] Squeal(int sampleRate)
    {
        int fade = sampleRate / 10;
        int n = sampleRate + fade;
        var buffer = new float[n];
        var noise = new Noise(21);
        noise.Add(buffer, NoiseColor.White, 1f);
        var band = new Biquad(BiquadType.BandPass, 1600f, 6f, sampleRate);
        band.Process(buffer);
        var hz = new float[n];
        for (int i = 0; i < n; i++) hz[i] = 1250f + 60f * MathF.Sin(2f * MathF.PI * 7f * i / sampleRate);
        var osc = new Oscillator(Wavetable.Create(Waveform.Triangle, 8), sampleRate);
        osc.Follow(buffer, hz, 0.25f);
        return NoiseLoop(buffer, fade);
    }

    /// <summary>Metal on asphalt: gritty band-passed noise with random grain strength, looped.</summary>
    public static float[] Scrape(int sampleRate)
    {
        int fade = sampleRate / 10;
        int n = sampleRate + fade;
        var buffer = new float[n];
        var noise = new Noise(33);
        var grains = new Noise(34);
        var band = new Biquad(BiquadType.BandPass, 2400f, 1.2f, sampleRate);
        var body = new Biquad(BiquadType.LowPass, 700f, 0.9f, sampleRate);
        float grain = 1f;
        for (int i = 0; i < n; i++)
        {
            if (i % (sampleRate / 200) == 0) grain = 0.4f + 0.6f * (grains.NextWhite() * 0.5f + 0.5f);
            float w = noise.NextWhite();
            buffer[i] = (band.Next(w) + body.Next(noise.NextBrown()) * 0.6f) * grain;
        }
        return NoiseLoop(buffer, fade);
    }

    /// <summary>A short, soft button click.</summary>
    public static float[] Click(int sampleRate)
    {
        var buffer = new float[sampleRate * 40 / 1000];
        var osc = new Oscillator(Wavetable.Create(Waveform.Sine), sampleRate);
        osc.Sweep(buffer, 2400f, 1200f, 0.7f, SweepCurve.Exponential);
        var noise = new Noise(5);
        for (int i = 0; i < Math.Min(buffer.Length, sampleRate / 500); i++) buffer[i] += noise.NextWhite() * 0.4f;
        new Adsr(0.0005f, 0.03f, 0f, 0f).Apply(buffer, sampleRate, 0.04f);
        Mix.Normalize(buffer, 0.7f);
        return buffer;
    }
}
