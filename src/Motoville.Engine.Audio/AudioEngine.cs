using System.Numerics;
using Motoville.Engine.Audio.Devices;
using Motoville.Engine.Audio.Mixing;
using Motoville.Engine.Core;

namespace Motoville.Engine.Audio;

/// <summary>
/// The audio system of one game instance: the master mixer, every audio source, the listener, and the output
/// device. At the end of each frame it advances every source by the frame's unscaled time, works out each source's
/// gains for the listener, and publishes the result to the mixing thread without waiting on it.
/// </summary>
public sealed class AudioEngine : EngineSystem
{
    private readonly List<AudioSource> sources = new();
    private readonly Stack<int> freeSlots = new();
    private readonly List<AudioListener> listeners = new();
    private int slotCount;
    private IAudioDevice device;
    private bool deviceAnnounced;

    public AudioEngine(IAudioDevice? device = null)
    {
        this.device = device ?? new NullAudioDevice("no sound device attached");
        Renderer = new AudioRenderer(this.device.SampleRate);
        this.device.Start(Renderer);
    }

    /// <summary>The instance's audio engine, created on first use.</summary>
    public static AudioEngine Get(EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.GetOrAddSystem(() => new AudioEngine(context.Options.Headless ? new NullAudioDevice("headless run") : null));
    }

    /// <summary>After UI and animation work at frame end, so the listener and sources are where they were drawn.</summary>
    public override int Order => FrameOrder.Systems.Audio;

    public AudioMixer Mixer => mixer ??= new AudioMixer("Master", Context?.Log);

    /// <summary>While true the mix is silent (a paused game); the sources carry on as they are.</summary>
    public bool Silenced { get; set; }
    private AudioMixer? mixer;

    public IAudioDevice Device => device;
    public AudioRenderer Renderer { get; }
    public int SampleRate => Renderer.SampleRate;
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Where the sound was heard from at the last frame end.</summary>
    public Vector3 ListenerPosition { get; private set; }
    public Quaternion ListenerRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Switches output to <paramref name="newDevice"/>; the old device is disposed. The engine owns the new one.</summary>
    public void UseDevice(IAudioDevice newDevice)
    {
        ArgumentNullException.ThrowIfNull(newDevice);
        if (ReferenceEquals(newDevice, device)) return;
        device.Dispose();
        device = newDevice;
        Renderer.SetSampleRate(newDevice.SampleRate);
        deviceAnnounced = false;
        newDevice.Start(Renderer);
    }

    internal void Register(AudioSource source)
    {
        if (source.Slot >= 0) return;
        source.Slot = freeSlots.Count > 0 ? freeSlots.Pop() : slotCount++;
        sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        if (source.Slot < 0) return;
        sources.Remove(source);
        freeSlots.Push(source.Slot);
        source.Slot = -1;
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    public override void FrameEnd()
    {
        if (!deviceAnnounced)
        {
            deviceAnnounced = true;
            if (device is NullAudioDevice n) Context.Log.Info($"Audio: {n.Reason}; sound goes to the null device.");
        }
        float dt = Context.Clock.UnscaledDeltaTime;
        FindListener();
        var snap = Renderer.BackBuffer;
        snap.EnsureCapacity(slotCount);
        var voices = snap.Voices;
        // Slots are reused, never dropped, so the mixing thread can fade out whatever a freed slot was playing.
        for (int i = 0; i < slotCount; i++) voices[i] = default;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            s.Advance(dt);
            ref var v = ref voices[s.Slot];
            v.Clip = s.Clip;
            v.Generation = s.Generation;
            v.StartPosition = s.StartPosition;
            v.Pitch = s.Pitch;
            v.Loop = s.Loop;
            v.Playing = s.IsPlaying && s.Clip is not null;
            if (v.Playing) ComputeGains(s, out v.GainLeft, out v.GainRight);
        }
        snap.Count = slotCount;
        snap.MasterGain = Silenced ? 0f : Mixer.MasterGain;
        Renderer.Publish();
        device.AfterFrame(dt);
    }

    private void FindListener()
    {
        Transform? t = null;
        for (int i = listeners.Count - 1; i >= 0 && t is null; i--)
            if (listeners[i].IsActiveAndEnabled) t = listeners[i].Transform;
        t ??= Context.Objects.FindWithTag(AudioListener.MainCameraTag)?.Transform;
        if (t is null) return; // keep the last known ears
        ListenerPosition = t.Position;
        ListenerRotation = t.Rotation;
    }

    private void ComputeGains(AudioSource s, out float left, out float right)
    {
        float gain = s.Mute ? 0f : s.Volume;
        float pan = s.StereoPan;
        float blend = s.SpatialBlend;
        if (blend > 0f && gain > 0f)
        {
            Vector3 offset = s.Transform.Position - ListenerPosition;
            float distance = offset.Length();
            float attenuation = Attenuation(distance, s.MinDistance, s.MaxDistance, s.Rolloff);
            float spatialPan = 0f;
            if (distance > 1e-4f)
            {
                Vector3 right3 = Vector3.Transform(Vector3.UnitX, ListenerRotation);
                spatialPan = Vector3.Dot(offset / distance, right3) * 0.8f;
            }
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (spatialPan - pan) * blend;
        }
        // Balance law: centred sounds keep full level on both sides.
        left = gain * (pan > 0f ? 1f - pan : 1f);
        right = gain * (pan < 0f ? 1f + pan : 1f);
    }

    /// <summary>Distance gain 0…1 of a positional source.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        if (distance <= minDistance) return 1f;
        if (rolloff == AudioRolloff.Linear)
        {
            if (distance >= maxDistance) return 0f;
            return 1f - (distance - minDistance) / (maxDistance - minDistance);
        }
        return minDistance / Math.Min(distance, maxDistance);
    }

    public override void Dispose()
    {
        device.Dispose();
        foreach (var s in sources) s.Slot = -1;
        sources.Clear();
    }
}
