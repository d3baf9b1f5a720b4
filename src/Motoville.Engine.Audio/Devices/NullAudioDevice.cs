using Motoville.Engine.Audio.Mixing;

namespace Motoville.Engine.Audio.Devices;

/// <summary>
/// Discards the mix: headless runs and machines without a sound device. Sources still play, advance and end,
/// because their positions are tracked by the audio engine, not by the device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public NullAudioDevice(string reason = "no sound device", int sampleRate = 48000)
    {
        Reason = reason;
        SampleRate = sampleRate;
    }

    /// <summary>Why no real device is used; the audio engine logs it once.</summary>
    public string Reason { get; }

    public string Name => "null";
    public int SampleRate { get; }

    public void Start(AudioRenderer renderer) { }
    public void AfterFrame(float unscaledDeltaTime) { }
    public void Dispose() { }
}
