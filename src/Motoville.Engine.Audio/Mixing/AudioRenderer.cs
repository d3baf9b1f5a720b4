namespace Motoville.Engine.Audio.Mixing;

/// <summary>
/// Produces the final stereo mix for a device, on whatever thread the device pulls from. The main thread publishes
/// each frame's source state into a triple buffer (lock-free, never waits); the renderer picks up the newest state
/// at the start of every block and keeps its own playback cursors. Gain, pitch and restarts are ramped so changes
/// between frames do not click.
/// </summary>
public sealed class AudioRenderer
{
    internal const int InitialVoiceCapacity = 64;
    private const int FreshBit = 4;
    private const int IndexMask = 3;
    private const int RampFrames = 96;
    private const int TailFrames = 192;
    private const int SeekFadeFrames = 48;
    private const float LimiterKnee = 0.85f;

    private readonly MixSnapshot[] buffers = { new(), new(), new() };
    private int backIndex;       // main thread
    private int sharedIndex = 1; // handed over with Interlocked
    private int frontIndex = 2;  // mixing thread
    private RenderVoice[] voices = new RenderVoice[InitialVoiceCapacity];
    private int sampleRate;
    private long framesRendered;

    public AudioRenderer(int sampleRate)
    {
        SetSampleRate(sampleRate);
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate => sampleRate;

    public const int Channels = 2;

    /// <summary>Frames produced since creation (for diagnostics).</summary>
    public long FramesRendered => Interlocked.Read(ref framesRendered);

    /// <summary>Only while no device is pulling (the audio engine switches devices through this).</summary>
    internal void SetSampleRate(int rate)
    {
        if (rate is < 8000 or > 384000) throw new ArgumentOutOfRangeException(nameof(rate), "Output rate must lie within 8000…384000 Hz.");
        sampleRate = rate;
    }

    internal MixSnapshot BackBuffer => buffers[backIndex];

    /// <summary>Hands the filled back buffer to the mixing thread and takes an old one to fill next time.</summary>
    internal void Publish()
    {
        int old = Interlocked.Exchange(ref sharedIndex, backIndex | FreshBit);
        backIndex = old & IndexMask;
    }

    private MixSnapshot AcquireLatest()
    {
        if ((Volatile.Read(ref sharedIndex) & FreshBit) != 0)
        {
            int old = Interlocked.Exchange(ref sharedIndex, frontIndex);
            frontIndex = old & IndexMask;
        }
        return buffers[frontIndex];
    }

    /// <summary>
    /// Fills <paramref name="output"/> with interleaved stereo samples in −1…1. Call from one thread at a time
    /// (the device's); allocates nothing unless the number of sources grew.
    /// </summary>
    public void Render(Span<float> output)
    {
        int frames = output.Length / Channels;
        output.Clear();
        if (frames == 0) return;
        var snap = AcquireLatest();
        if (voices.Length < snap.Count) Array.Resize(ref voices, Math.Max(snap.Count, voices.Length * 2));
        float master = snap.MasterGain;
        double invRate = 1.0 / sampleRate;
        var list = snap.Voices;
        for (int i = 0; i < snap.Count; i++)
            RenderSlot(output, frames, ref list[i], ref voices[i], master, invRate);
        // Slots past the published count belong to removed sources: let their tails finish.
        for (int i = snap.Count; i < voices.Length; i++)
        {
            ref var r = ref voices[i];
            if (r.Clip is null && r.TailClip is null) continue;
            var silent = new VoiceParams { Generation = r.Generation, Pitch = r.Pitch };
            RenderSlot(output, frames, ref silent, ref r, master, invRate);
            if (r.GainLeft == 0f && r.GainRight == 0f && r.TailClip is null) r = default;
        }
        Limit(output);
        Interlocked.Add(ref framesRendered, frames);
    }

    private static void RenderSlot(Span<float> output, int frames, ref VoiceParams v, ref RenderVoice r, float master, double invRate)
    {
        if (v.Generation != r.Generation)
        {
            if (r.Clip is not null && !r.Ended && (r.GainLeft > 0f || r.GainRight > 0f))
            {
                r.TailClip = r.Clip;
                r.TailCursor = r.Cursor;
                r.TailPitch = r.Pitch;
                r.TailGainLeft = r.GainLeft;
                r.TailGainRight = r.GainRight;
                r.TailLoop = r.Loop;
            }
            r.Generation = v.Generation;
            r.Clip = v.Clip;
            r.Cursor = v.StartPosition;
            r.Pitch = v.Pitch;
            r.Ended = false;
            bool fromStart = v.StartPosition <= 0.0 || (v.Clip is not null && v.Pitch < 0f && v.StartPosition >= v.Clip.LengthSamples - 1);
            // A play from the start keeps its attack; a jump into the middle fades in.
            r.GainLeft = fromStart && v.Playing ? v.GainLeft * master : 0f;
            r.GainRight = fromStart && v.Playing ? v.GainRight * master : 0f;
        }
        r.Loop = v.Loop;

        if (r.TailClip is not null)
        {
            int n = Math.Min(frames, TailFrames);
            MixVoice(output, n, r.TailClip, ref r.TailCursor, r.TailPitch, r.TailPitch, r.TailGainLeft, r.TailGainRight, 0f, 0f, n,
                r.TailLoop, invRate, out _);
            r.TailClip = null;
        }

        float targetL = v.Playing ? v.GainLeft * master : 0f;
        float targetR = v.Playing ? v.GainRight * master : 0f;
        var clip = r.Clip;
        if (clip is null || r.Ended)
        {
            r.GainLeft = targetL;
            r.GainRight = targetR;
            return;
        }
        if (targetL == 0f && targetR == 0f && r.GainLeft == 0f && r.GainRight == 0f)
        {
            r.Pitch = v.Pitch;
            return; // paused, stopped or silent: keep the cursor where it is
        }
        int ramp = Math.Min(frames, r.GainLeft == 0f && r.GainRight == 0f && r.Cursor > 0 ? SeekFadeFrames : RampFrames);
        MixVoice(output, frames, clip, ref r.Cursor, r.Pitch, v.Pitch, r.GainLeft, r.GainRight, targetL, targetR, ramp, r.Loop, invRate, out bool ended);
        r.Pitch = v.Pitch;
        r.GainLeft = targetL;
        r.GainRight = targetR;
        if (ended) r.Ended = true;
    }

    private static void MixVoice(Span<float> output, int frames, AudioClip clip, ref double cursor, float pitchFrom, float pitchTo,
        float gainLeftFrom, float gainRightFrom, float gainLeftTo, float gainRightTo, int ramp, bool loop, double invRate, out bool ended)
    {
        ended = false;
        float[] s = clip.RawSamples;
        int len = clip.LengthSamples;
        if (len == 0) { ended = true; return; }
        double baseStep = clip.SampleRate * invRate;
        bool stereo = clip.Channels == 2;
        double pos = cursor;
        float invRamp = ramp > 0 ? 1f / ramp : 0f;
        int i = 0;
        // Ramp: gains and pitch glide from the last block's values.
        for (; i < ramp && i < frames; i++)
        {
            float t = i * invRamp;
            float gl = gainLeftFrom + (gainLeftTo - gainLeftFrom) * t;
            float gr = gainRightFrom + (gainRightTo - gainRightFrom) * t;
            double step = baseStep * (pitchFrom + (pitchTo - pitchFrom) * t);
            if (!MixOne(output, i, s, len, stereo, ref pos, step, gl, gr, loop)) { ended = true; cursor = pos; return; }
        }
        double steady = baseStep * pitchTo;
        while (i < frames)
        {
            // Frames that cannot reach either end of the clip run without boundary checks.
            int safe = 0;
            if (pos < len - 1)
            {
                if (steady > 0) safe = (int)((len - 1 - pos) / steady);
                else if (steady < 0) safe = (int)(pos / -steady);
                else safe = frames - i;
            }
            safe = Math.Min(safe, frames - i);
            if (safe <= 0)
            {
                if (!MixOne(output, i, s, len, stereo, ref pos, steady, gainLeftTo, gainRightTo, loop)) { ended = true; break; }
                i++;
                continue;
            }
            int stop = i + safe;
            if (stereo)
            {
                for (; i < stop; i++)
                {
                    int i0 = (int)pos;
                    float frac = (float)(pos - i0);
                    int k = i0 * 2;
                    float l0 = s[k], r0 = s[k + 1];
                    output[i * 2] += (l0 + (s[k + 2] - l0) * frac) * gainLeftTo;
                    output[i * 2 + 1] += (r0 + (s[k + 3] - r0) * frac) * gainRightTo;
                    pos += steady;
                }
            }
            else
            {
                for (; i < stop; i++)
                {
                    int i0 = (int)pos;
                    float frac = (float)(pos - i0);
                    float a = s[i0];
                    float x = a + (s[i0 + 1] - a) * frac;
                    output[i * 2] += x * gainLeftTo;
                    output[i * 2 + 1] += x * gainRightTo;
                    pos += steady;
                }
            }
        }
        cursor = pos;
    }

    /// <summary>One output frame with full boundary handling; false when a non-looping clip has run out.</summary>
    private static bool MixOne(Span<float> output, int i, float[] s, int len, bool stereo, ref double pos, double step, float gl, float gr, bool loop)
    {
        int i0 = (int)pos;
        if (i0 >= len) i0 = len - 1;
        if (i0 < 0) i0 = 0;
        float frac = (float)(pos - i0);
        int i1 = i0 + 1;
        if (i1 >= len) i1 = loop ? 0 : len - 1;
        if (stereo)
        {
            float l0 = s[i0 * 2], r0 = s[i0 * 2 + 1];
            output[i * 2] += (l0 + (s[i1 * 2] - l0) * frac) * gl;
            output[i * 2 + 1] += (r0 + (s[i1 * 2 + 1] - r0) * frac) * gr;
        }
        else
        {
            float a = s[i0];
            float x = a + (s[i1] - a) * frac;
            output[i * 2] += x * gl;
            output[i * 2 + 1] += x * gr;
        }
        pos += step;
        if (pos >= len)
        {
            if (!loop) return false;
            pos %= len;
        }
        else if (pos < 0.0)
        {
            if (!loop) return false;
            pos = len + pos % len;
            if (pos >= len) pos = 0.0;
        }
        return true;
    }

    /// <summary>Leaves normal levels untouched and bends peaks smoothly under full scale instead of hard clipping.</summary>
    private static void Limit(Span<float> output)
    {
        const float room = 1f - LimiterKnee;
        for (int i = 0; i < output.Length; i++)
        {
            float x = output[i];
            float a = Math.Abs(x);
            if (a <= LimiterKnee) continue;
            if (float.IsNaN(x)) { output[i] = 0f; continue; }
            float over = (a - LimiterKnee) / room;
            float y = LimiterKnee + room * (over / (1f + over));
            output[i] = x < 0f ? -y : y;
        }
    }
}
