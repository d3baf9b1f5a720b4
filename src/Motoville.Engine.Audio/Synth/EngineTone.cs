/*
 * Synthesizes engine sound offline into float buffers. Render checks its arguments, allocates the
 * buffer and lets RenderInto fill it sample by sample; RenderLoop calls Render at constant revs
 * with some extra length and passes the result to Looping. Two phases drive the sound, one per
 * firing and one per crank turn, and both follow the current revs. AddPops is a separate step that
 * mixes onto a buffer the caller already has. Randomness comes from seeded generators created
 * within each call, so no state is shared between calls.
 */
namespace Motoville.Engine.Audio.Synth;

/// <summary>
/// Combustion engine voice: a harmonic-rich pulse at the firing frequency with firing-to-firing variation, a crank
/// thump, noise bursts on each firing, a pipe resonance and a low-pass that follows the revs, then saturation.
/// </summary>
public static class EngineTone
{
    /// <summary>
    /// Samples between low-pass updates, which spares computing a sine and cosine for each sample.
    /// </summary>
    private const int RetuneInterval = 32;

    /// <summary>Firing frequency of a four-stroke engine at <paramref name="rpm"/>.</summary>
    public static float FiringHz(float rpm, int cylinders) => rpm / 60f * cylinders * 0.5f;

    /// <summary>Renders the engine while its revs move from <paramref name="rpmFrom"/> to <paramref name="rpmTo"/>.</summary>
    public static float[] Render(EngineToneSettings settings, float rpmFrom, float rpmTo, float seconds, int sampleRate,
        SweepCurve curve = SweepCurve.EaseOut)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        // The negated comparison also rejects NaN, which a plain "<= 0" test would let through.
        if (!(rpmFrom > 0f) || !(rpmTo > 0f)) throw new ArgumentOutOfRangeException(nameof(rpmFrom), "Revs must be positive.");
        if (!(seconds > 0f) || seconds > 60f) throw new ArgumentOutOfRangeException(nameof(seconds), "0…60 seconds.");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var buffer = new float[(int)(seconds * sampleRate)];
        RenderInto(buffer, settings, rpmFrom, rpmTo, sampleRate, curve);
        return buffer;
    }

    /// <summary>A seamless loop of the engine held at <paramref name="rpm"/>.</summary>
    public static float[] RenderLoop(EngineToneSettings settings, float rpm, float seconds, int sampleRate)
    {
        // A quarter of the loop, at most 0.25 s and at least 64 samples. For 2 s at 48000 Hz that
        // is 12000 samples, so 2.25 s are rendered. Render's 60-second limit applies to this
        // longer length.
        int fade = Math.Max(64, (int)(sampleRate * Math.Min(0.25f, seconds * 0.25f)));
        var raw = Render(settings, rpm, rpm, seconds + (float)fade / sampleRate, sampleRate, SweepCurve.Linear);
        return Looping.MakeSeamless(raw, fade);
    }

    private static void RenderInto(Span<float> dst, EngineToneSettings s, float rpmFrom, float rpmTo, int sampleRate, SweepCurve curve)
    {
        var amps = new float[s.Harmonics];
        var phases = new float[s.Harmonics];
        // A generator of its own, so changing the number of harmonics does not shift the noise
        // sequence used in the loop.
        var phaseNoise = new Noise(s.Seed * 7919u + 17u);
        for (int h = 0; h < amps.Length; h++)
        {
            // Harmonic h + 1 gets amplitude 1 / (h + 1)^rolloff; a rolloff of 1 gives 1, 1/2, 1/3
            // and so on.
            amps[h] = 1f / MathF.Pow(h + 1, s.HarmonicRolloff);
            phases[h] = phaseNoise.NextWhite() * MathF.PI;
        }
        var pulse = Wavetable.FromHarmonics(amps, phases);
        var sine = Wavetable.Create(Waveform.Sine);
        var noise = new Noise(s.Seed);
        var pipe = new Biquad(BiquadType.Peak, s.PipeResonanceHz, 1.2f, sampleRate, s.PipeResonanceDb);
        // The 1000 Hz cutoff is never heard, because the loop retunes the filter at sample 0
        // before using it.
        var lowPass = new Biquad(BiquadType.LowPass, 1000f, 0.8f, sampleRate);
        var dcBlock = OnePole.HighPass(20f, sampleRate);

        int n = dst.Length;
        double inv = 1.0 / sampleRate;
        double firingPhase = 0, crankPhase = 0;
        float strength = 1f;
        float half = s.Cylinders * 0.5f;
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 to exactly 1 on the last sample; a one-sample buffer stays at 0 instead
            // of dividing by zero.
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            // Halfway from 1000 to 4000 rpm, the exponential curve gives 2000, ease-out 3250 and
            // linear 2500.
            float rpm = curve switch
            {
                SweepCurve.Exponential => rpmFrom * MathF.Pow(rpmTo / rpmFrom, t),
                SweepCurve.EaseOut => rpmFrom + (rpmTo - rpmFrom) * (1f - (1f - t) * (1f - t)),
                _ => rpmFrom + (rpmTo - rpmFrom) * t,
            };
            double crankHz = rpm / 60.0;
            double firingHz = crankHz * half;
            if (i % RetuneInterval == 0)
            {
                float cutoff = Math.Clamp((float)firingHz * s.Brightness, 300f, 8000f);
                // Retuned keeps the filter's running state; a new filter would restart from
                // silence and click.
                lowPass = lowPass.Retuned(BiquadType.LowPass, cutoff, 0.8f, sampleRate);
            }

            float fp = (float)firingPhase;
            // Squared twice, this is (1 - phase)^4: 1 at the firing, about 0.06 half a cycle
            // later, so the noise comes in bursts.
            float env = 1f - fp;
            env *= env;
            env *= env;
            float x = pulse.SampleFraction(fp) * strength;
            x += sine.SampleFraction((float)crankPhase) * s.CrankThump * 0.6f;
            x += noise.NextWhite() * env * s.Noise * 1.5f;
            x = pipe.Next(x);
            x = lowPass.Next(x);
            x = MathF.Tanh(x * s.Drive * 0.6f);
            // The high-pass comes after the saturation because tanh can give a lopsided wave a
            // constant offset.
            dst[i] = dcBlock.Next(x);

            // Adding up small steps keeps the wave continuous while the revs change; computing
            // phase as time times frequency would jump.
            firingPhase += firingHz * inv;
            if (firingPhase >= 1.0)
            {
                firingPhase -= Math.Floor(firingPhase);
                // Drawn once per firing, as the phase wraps, so a whole pulse keeps one strength.
                strength = 1f + s.Roughness * noise.NextWhite();
            }
            crankPhase += crankHz * inv;
            if (crankPhase >= 1.0) crankPhase -= Math.Floor(crankPhase);
        }
        Mix.Normalize(dst, 0.85f);
    }

    /// <summary>
    /// Adds exhaust backfire pops (short, low, decaying noise cracks) at about <paramref name="popsPerSecond"/>, at
    /// random moments, for an exhaust cut or a throttle lift.
    /// </summary>
    public static void AddPops(Span<float> dst, int sampleRate, float popsPerSecond, float gain = 0.8f, uint seed = 3)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(popsPerSecond >= 0f)) throw new ArgumentOutOfRangeException(nameof(popsPerSecond));
        var noise = new Noise(seed);
        var tone = new Biquad(BiquadType.LowPass, 900f, 1.5f, sampleRate);
        // Probability per sample: 12 pops per second at 48000 Hz gives 0.00025.
        float chance = popsPerSecond / sampleRate;
        float env = 0f;
        // The envelope falls to about 37% in 12 ms, which is 576 samples at 48000 Hz.
        float decay = MathF.Exp(-1f / (0.012f * sampleRate));
        for (int i = 0; i < dst.Length; i++)
        {
            // A new pop must wait until the last has decayed below 0.05, about 36 ms from a level
            // of 1, so high rates yield fewer pops than requested.
            if (env < 0.05f && (noise.NextWhite() * 0.5f + 0.5f) < chance) env = 0.6f + 0.4f * (noise.NextWhite() * 0.5f + 0.5f);
            // The filter runs even between pops, letting its resonance ring out.
            float x = tone.Next(noise.NextWhite() * env);
            dst[i] += MathF.Tanh(x * 3f) * gain;
            env *= decay;
        }
    }
}
