using System.Runtime.InteropServices;
using Motoville.Engine.Audio.Devices;
using Motoville.Engine.Audio.Mixing;
using Motoville.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Motoville.Engine.Raylib.Audio;

/// <summary>
/// Sound through the window library's audio device: one float stereo stream whose callback, on the device's own
/// thread, pulls blocks straight from the mixer's renderer. The main thread only publishes state and never waits.
/// One instance at a time (the library has a single audio device); create it with <see cref="Open"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    public const int DefaultSampleRate = 48000;

    /// <summary>Frames per stream buffer: about 21 ms at 48 kHz, two buffers in flight.</summary>
    public const int DefaultBufferFrames = 1024;

    private static readonly RaylibAudioNative.StreamCallback Callback = Fill;
    private static readonly IntPtr CallbackPointer = Marshal.GetFunctionPointerForDelegate(Callback);
    private static readonly object OpenGate = new();
    private static RaylibAudioDevice? open;
    private static AudioRenderer? activeRenderer;
    private static float[] scratch = new float[DefaultBufferFrames * 4 * AudioRenderer.Channels];
    private static long faults;

    private readonly int bufferFrames;
    private AudioStream stream;
    private bool streaming;
    private bool disposed;

    private RaylibAudioDevice(int sampleRate, int bufferFrames)
    {
        SampleRate = sampleRate;
        this.bufferFrames = bufferFrames;
    }

    public string Name => "raylib";
    public int SampleRate { get; }

    /// <summary>Blocks the mixing thread could not fill (they played as silence).</summary>
    public static long Faults => Interlocked.Read(ref faults);

    /// <summary>
    /// Opens the sound device, or returns a <see cref="NullAudioDevice"/> (whose reason the audio engine logs once)
    /// when there is none, it cannot start, or another instance holds it. Never throws for a missing device.
    /// </summary>
    public static IAudioDevice Open(GameLog? log = null, int sampleRate = DefaultSampleRate, int bufferFrames = DefaultBufferFrames)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (bufferFrames is < 64 or > 16384) throw new ArgumentOutOfRangeException(nameof(bufferFrames));
        lock (OpenGate)
        {
            if (open is not null) return new NullAudioDevice("the sound device is already in use by another game instance", sampleRate);
            if (NoSoundHardware()) return new NullAudioDevice("this machine has no sound card", sampleRate);
            try
            {
                RL.InitAudioDevice();
                if (!RL.IsAudioDeviceReady()) return new NullAudioDevice("no sound device could be opened", sampleRate);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                log?.Warning($"Audio: the audio library could not be loaded ({e.Message}).");
                return new NullAudioDevice("the audio library is missing", sampleRate);
            }
            open = new RaylibAudioDevice(sampleRate, bufferFrames);
            return open;
        }
    }

    /// <summary>
    /// On Linux, a machine without sound cards and without a sound server: asking the audio library anyway only
    /// fills the console with its own errors.
    /// </summary>
    private static bool NoSoundHardware()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return false;
        const string cards = "/proc/asound/cards";
        if (!File.Exists(cards)) return true;
        try { return File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase); }
        catch (IOException) { return false; }
    }

    public void Start(AudioRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (streaming) throw new InvalidOperationException("The sound device is already streaming.");
        if (renderer.SampleRate != SampleRate) throw new ArgumentException("The renderer runs at another sample rate.", nameof(renderer));
        // Room for the largest block the device may ask for, so the callback never allocates.
        int needed = bufferFrames * 4 * AudioRenderer.Channels;
        if (scratch.Length < needed) scratch = new float[needed];
        Volatile.Write(ref activeRenderer, renderer);
        RL.SetAudioStreamBufferSizeDefault(bufferFrames);
        stream = RL.LoadAudioStream((uint)SampleRate, 32, AudioRenderer.Channels);
        RaylibAudioNative.SetAudioStreamCallback(stream, CallbackPointer);
        RL.PlayAudioStream(stream);
        streaming = true;
    }

    public void AfterFrame(float unscaledDeltaTime) { }

    /// <summary>Mixing thread: render into managed scratch, then copy to the device's buffer.</summary>
    private static void Fill(IntPtr buffer, uint frames)
    {
        int count = (int)Math.Min(frames * (uint)AudioRenderer.Channels, int.MaxValue);
        var renderer = Volatile.Read(ref activeRenderer);
        var local = scratch;
        try
        {
            int done = 0;
            while (done < count)
            {
                int n = Math.Min(count - done, local.Length);
                var span = local.AsSpan(0, n);
                if (renderer is null) span.Clear();
                else renderer.Render(span);
                Marshal.Copy(local, 0, buffer + done * sizeof(float), n);
                done += n;
            }
        }
        catch (Exception)
        {
            // Never let an exception cross into the native audio thread: play silence for this block.
            Interlocked.Increment(ref faults);
            Array.Clear(local);
            for (int done = 0; done < count; done += local.Length)
                Marshal.Copy(local, 0, buffer + done * sizeof(float), Math.Min(local.Length, count - done));
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (OpenGate)
        {
            if (streaming)
            {
                RL.StopAudioStream(stream);
                RL.UnloadAudioStream(stream); // waits for a callback in progress
                streaming = false;
            }
            Volatile.Write(ref activeRenderer, null);
            RL.CloseAudioDevice();
            if (ReferenceEquals(open, this)) open = null;
        }
    }
}
