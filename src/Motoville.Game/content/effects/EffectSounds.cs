using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;
using Motoville.Game.content.sounds;

namespace Motoville.Game.content.effects;

/// <summary>
/// The synthesised effect clips, made once per process: the siren wail, the ground scrape, the ticking of a
/// standing bike, and the engine recordings of the sport exhaust (a harder, lower pipe that pops and bangs).
/// </summary>
public static class EffectSounds
{
    public const int SampleRate = 22050;

    private static readonly Lazy<AudioClip> siren = new(MakeSiren, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> scrape = new(MakeScrape, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> standTick = new(MakeStandTick, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> sportAccelerating = new(MakeSportAccelerating, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> sportDecelerating = new(MakeSportDecelerating, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> sportIdle = new(MakeSportIdle, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> sportCut = new(MakeSportCut, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A rising and falling wail, seamless as a loop.</summary>
    public static AudioClip Siren => siren.Value;

    /// <summary>Metal dragged along tarmac: gritty band noise with crackling sparks, seamless as a loop.</summary>
    public static AudioClip Scrape => scrape.Value;

    /// <summary>A hot engine ticking as it cools, quiet and sparse, seamless as a loop.</summary>
    public static AudioClip StandTick => standTick.Value;

    public static AudioClip SportAccelerating => sportAccelerating.Value;
    public static AudioClip SportDecelerating => sportDecelerating.Value;
    public static AudioClip SportIdle => sportIdle.Value;
    public static AudioClip SportCut => sportCut.Value;

    /// <summary>Every clip, for listening to them outside the game.</summary>
    public static IEnumerable<AudioClip> All => [Siren, Scrape, StandTick, SportAccelerating, SportDecelerating, SportIdle, SportCut];

    /// <summary>The sport exhaust's voice: the same twin through a bigger, louder pipe.</summary>
    public static readonly EngineToneSettings SportVoice = EngineSounds.Voice with
    {
        Roughness = 0.3f,
        CrankThump = 0.55f,
        Noise = 0.24f,
        Brightness = 6.5f,
        PipeResonanceHz = 120f,
        PipeResonanceDb = 10f,
        Drive = 2.4f,
        Seed = 41,
    };

    // A wail: the tone climbs for 1.6 s and falls for 1.6 s, a square-ish horn through a speaker band.
    private static AudioClip MakeSiren()
    {
        const float period = 3.2f;
        const float low = 620f, high = 1450f;
        int fade = SampleRate / 8;
        int n = (int)(period * SampleRate) + fade;
        var hz = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate % period / period;
            // Quick at the bottom, lingering at the top, as a motor-driven horn does.
            float shape = 0.5f - 0.5f * MathF.Cos(t * 2f * MathF.PI);
            hz[i] = low + (high - low) * MathF.Sqrt(shape);
        }
        var samples = new float[n];
        var horn = new Oscillator(Wavetable.Create(Waveform.Square, 14), SampleRate);
        horn.Follow(samples, hz, 0.6f);
        var body = new Oscillator(Wavetable.Create(Waveform.Saw, 10), SampleRate, 0.25);
        body.Follow(samples, hz, 0.25f);
        var speaker = new Biquad(BiquadType.BandPass, 1400f, 0.7f, SampleRate);
        var lowCut = OnePole.HighPass(300f, SampleRate);
        for (int i = 0; i < n; i++) samples[i] = speaker.Next(lowCut.Next(samples[i]));
        Mix.SoftClip(samples, 1.5f);
        Mix.Normalize(samples, 0.8f);
        return AudioClip.FromMono("Siren", Looping.MakeSeamless(samples, fade, equalPower: true), SampleRate);
    }

    // Grit: band noise whose loudness jumps with the road's roughness, and short bright spark crackles on top.
    private static AudioClip MakeScrape()
    {
        const float seconds = 2f;
        int fade = SampleRate / 10;
        int n = (int)(seconds * SampleRate) + fade;
        var samples = new float[n];
        var noise = new Noise(71);
        var grind = new Biquad(BiquadType.BandPass, 2200f, 1.2f, SampleRate);
        var rasp = new Biquad(BiquadType.BandPass, 5200f, 3f, SampleRate);
        var rough = OnePole.LowPass(18f, SampleRate);
        var sparks = new Noise(73);
        float spark = 0f;
        for (int i = 0; i < n; i++)
        {
            float white = noise.NextWhite();
            float grit = 0.55f + 0.45f * MathF.Abs(rough.Next(noise.NextBrown() * 6f));
            if (sparks.NextWhite() > 0.9993f) spark = 1f;
            spark *= 0.996f;
            samples[i] = grind.Next(white) * grit + rasp.Next(white) * (0.35f + spark);
        }
        Mix.RemoveDc(samples);
        Mix.Normalize(samples, 0.75f);
        return AudioClip.FromMono("Scrape", Looping.MakeSeamless(samples, fade), SampleRate);
    }

    // Cooling metal: a few short ringing clicks at uneven times, very quiet between them.
    private static AudioClip MakeStandTick()
    {
        const float seconds = 3f;
        int n = (int)(seconds * SampleRate);
        var samples = new float[n];
        float[] at = [0.15f, 0.62f, 0.9f, 1.55f, 1.8f, 2.45f];
        var noise = new Noise(91);
        for (int k = 0; k < at.Length; k++)
        {
            int start = (int)(at[k] * SampleRate);
            var ring = new Biquad(BiquadType.BandPass, 3200f + 700f * (k % 3), 14f, SampleRate);
            float gain = 0.6f + 0.15f * (k % 2);
            int length = SampleRate / 25;
            for (int i = 0; i < length && start + i < n; i++)
            {
                float env = MathF.Exp(-i / (SampleRate * 0.006f));
                samples[start + i] += ring.Next(noise.NextWhite() * env) * gain;
            }
        }
        Mix.Normalize(samples, 0.5f);
        return AudioClip.FromMono("StandTick", samples, SampleRate);
    }

    private static AudioClip MakeSportAccelerating()
    {
        var samples = EngineTone.Render(SportVoice, 2100f, 7600f, 3.2f, SampleRate, SweepCurve.EaseOut);
        Mix.FadeIn(samples, SampleRate / 100);
        Mix.FadeOut(samples, SampleRate / 8);
        return AudioClip.FromMono("SportAccelerating", samples, SampleRate);
    }

    // Closing the throttle through the open pipe: the revs fall with a barrage of pops.
    private static AudioClip MakeSportDecelerating()
    {
        var samples = EngineTone.Render(SportVoice with { Drive = 1.8f }, 7200f, 1200f, 2f, SampleRate, SweepCurve.Exponential);
        EngineTone.AddPops(samples, SampleRate, 16f, 0.8f, seed: 43);
        Mix.Normalize(samples, 0.85f);
        Mix.FadeIn(samples, SampleRate / 200);
        Mix.FadeOut(samples, SampleRate / 5);
        return AudioClip.FromMono("SportDecelerating", samples, SampleRate);
    }

    private static AudioClip MakeSportIdle() =>
        AudioClip.FromMono("SportIdle", EngineTone.RenderLoop(SportVoice with { Roughness = 0.45f, Seed = 47 }, 1050f, 2f, SampleRate), SampleRate);

    // The cut through the sport pipe: limiter bursts and loud bangs between them.
    private static AudioClip MakeSportCut()
    {
        const float seconds = 1.2f;
        int fade = SampleRate / 10;
        var raw = EngineTone.Render(SportVoice with { Drive = 2.8f, Seed = 53 }, 7600f, 7600f, seconds + (float)fade / SampleRate, SampleRate, SweepCurve.Linear);
        const float bursts = 8f;
        for (int i = 0; i < raw.Length; i++)
        {
            float phase = i * bursts / SampleRate % 1f;
            raw[i] *= phase < 0.5f ? 1f : 0.03f;
        }
        EngineTone.AddPops(raw, SampleRate, 20f, 0.95f, seed: 59);
        Mix.Normalize(raw, 0.9f);
        return AudioClip.FromMono("SportCut", Looping.MakeSeamless(raw, fade), SampleRate);
    }
}
