using Motoville.Engine.Core;

namespace Motoville.Engine.Audio;

/// <summary>
/// Plays a clip from its object. Playback position is tracked here on the main thread and advances with unscaled
/// frame time in the audio engine's frame end, so <see cref="IsPlaying"/> and <see cref="Time"/> behave the same
/// with or without a sound device. Pitch is the playback rate (2 = twice as fast, an octave up).
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const float MaxPitch = 8f;

    private static int generationCounter;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float stereoPan;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private double position;
    private bool playing;
    private bool paused;
    private bool warnedInactive;
    private bool started;
    private AudioEngine? engine;

    internal int Slot = -1;
    internal int Generation;
    internal double StartPosition;

    /// <summary>The clip to play. Assigning a different clip stops the source.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            Stop();
            clip = value;
            Generation = NextGeneration();
        }
    }

    /// <summary>0…1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Finite(value, nameof(Volume), 0f, 1f);
    }

    /// <summary>Playback rate, −8…8; negative plays backwards.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Finite(value, nameof(Pitch), -MaxPitch, MaxPitch);
    }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the source starts, and again each time it is re-enabled.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>0 plays flat (2D), 1 fully positional (3D): attenuated by distance and panned to the listener.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Finite(value, nameof(SpatialBlend), 0f, 1f);
    }

    /// <summary>Left −1 … right 1, for the flat part of the sound.</summary>
    public float StereoPan
    {
        get => stereoPan;
        set => stereoPan = Finite(value, nameof(StereoPan), -1f, 1f);
    }

    /// <summary>Within this distance the source plays at full volume.</summary>
    public float MinDistance
    {
        get => minDistance;
        set
        {
            minDistance = Finite(value, nameof(MinDistance), 0.01f, 1e6f);
            if (maxDistance < minDistance) maxDistance = minDistance;
        }
    }

    /// <summary>Beyond this distance the sound fades no further (logarithmic) or is silent (linear).</summary>
    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = Math.Max(minDistance, Finite(value, nameof(MaxDistance), 0.01f, 1e7f));
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, <see cref="Pause"/>, or a non-looping clip's end.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>Playback position in seconds. Setting it while playing jumps there.</summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(position / clip.SampleRate);
        set
        {
            if (clip is null) return;
            Seek(Finite(value, nameof(Time), 0f, float.MaxValue) * (double)clip.SampleRate);
        }
    }

    /// <summary>Playback position in clip frames.</summary>
    public int TimeSamples
    {
        get => (int)position;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "Position must be 0 or more.");
            if (clip is not null) Seek(value);
        }
    }

    /// <summary>Plays the clip from its start (its end when the pitch is negative), restarting it if it was playing.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            if (!warnedInactive && !IsDestroyed)
            {
                warnedInactive = true;
                Context.Log.Warning($"Audio source on '{GameObject.Name}' is disabled or inactive and cannot play.");
            }
            return;
        }
        EnsureRegistered();
        position = pitch < 0f ? Math.Max(0, clip.LengthSamples - 1) : 0.0;
        playing = true;
        paused = false;
        StartPosition = position;
        Generation = NextGeneration();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        position = 0.0;
    }

    /// <summary>Holds the position; <see cref="Resume"/> continues from it.</summary>
    public void Pause()
    {
        if (playing) paused = true;
    }

    public void Resume()
    {
        if (playing) paused = false;
    }

    private void Seek(double frames)
    {
        if (clip is null) return;
        int len = clip.LengthSamples;
        position = len == 0 ? 0.0 : Math.Min(frames, Math.Max(0, len - 1));
        StartPosition = position;
        Generation = NextGeneration();
    }

    /// <summary>Moves the playback position on by one frame of game time (audio engine, main thread).</summary>
    internal void Advance(float seconds)
    {
        if (!playing || paused || clip is null) return;
        int len = clip.LengthSamples;
        if (len == 0) { Stop(); return; }
        position += seconds * (double)clip.SampleRate * pitch;
        if (position >= len)
        {
            if (Loop) position %= len;
            else Stop();
        }
        else if (position < 0.0)
        {
            if (Loop) { position = len + position % len; if (position >= len) position = 0.0; }
            else Stop();
        }
    }

    protected override void OnAwake() => EnsureRegistered();

    protected override void OnStart()
    {
        started = true;
        if (PlayOnStart) Play();
    }

    protected override void OnEnabled()
    {
        warnedInactive = false;
        // The first enable is followed by the start, which plays.
        if (started && PlayOnStart) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed()
    {
        Stop();
        engine?.Unregister(this);
        engine = null;
    }

    private void EnsureRegistered()
    {
        if (engine is not null) return;
        engine = AudioEngine.Get(Context);
        engine.Register(this);
    }

    private static int NextGeneration() => Interlocked.Increment(ref generationCounter);

    private static float Finite(float value, string name, float min, float max)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, $"{name} must be a finite number.");
        return Math.Clamp(value, min, max);
    }
}
