/*
 * Turns the game's frame clock into a sound file: no thread pulls audio here, so sound is rendered
 * only when AfterFrame is called. Start opens the file and reserves room for the header,
 * AfterFrame renders, encodes and appends blocks, and Dispose goes back to write the header once
 * the length is known. The frame count kept along the way supplies that length, so a capture that
 * is not disposed keeps a blank header.
 */
using Motoville.Engine.Audio.Mixing;
using Motoville.Engine.Audio.Wav;

namespace Motoville.Engine.Audio.Devices;

/// <summary>
/// Writes the mix to a 16-bit stereo WAV file, clocked by game frames: each frame renders exactly the frame's
/// unscaled time of sound, so a headless run records what a player would have heard, repeatably.
/// </summary>
public sealed class WavCaptureDevice : IAudioDevice
{
    private const int BlockFrames = 1024;
    private readonly float[] block = new float[BlockFrames * AudioRenderer.Channels];
    private readonly byte[] encoded = new byte[BlockFrames * AudioRenderer.Channels * 2];
    private readonly string path;
    private FileStream? file;
    private AudioRenderer? renderer;
    private double pendingFrames;
    private long framesWritten;

    public WavCaptureDevice(string path, int sampleRate = 48000)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (sampleRate is < 8000 or > 384000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        this.path = Path.GetFullPath(path);
        SampleRate = sampleRate;
    }

    public string Name => "capture:" + path;
    public int SampleRate { get; }
    public string FilePath => path;
    public long FramesWritten => framesWritten;

    public void Start(AudioRenderer renderer)
    {
        if (file is not null) throw new InvalidOperationException("The capture device is already running.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
        // Zeros hold the header's place so that samples land right behind it.
        file.Write(new byte[WavWriter.HeaderSize]);
        this.renderer = renderer;
    }

    public void AfterFrame(float unscaledDeltaTime)
    {
        if (file is null || renderer is null) return;
        // The fraction left by the cast carries over, so rounding does not drift. At 44100 Hz a
        // frame of 1/144 s adds about 306.25: 306 are rendered and 0.25 waits. Negative time
        // counts as zero.
        pendingFrames += Math.Max(0f, unscaledDeltaTime) * (double)SampleRate;
        int frames = (int)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            // A long frame is split to fit the fixed buffers: 1200 frames become 1024 and 176.
            int n = Math.Min(frames, BlockFrames);
            var span = block.AsSpan(0, n * AudioRenderer.Channels);
            renderer.Render(span);
            int bytes = WavWriter.Encode(span, encoded, WavFormat.Pcm16);
            file.Write(encoded, 0, bytes);
            framesWritten += n;
            frames -= n;
        }
    }

    /// <summary>Completes the header and closes the file.</summary>
    public void Dispose()
    {
        // Makes a second call, or one without a start, do nothing.
        if (file is null) return;
        Span<byte> header = stackalloc byte[WavWriter.HeaderSize];
        WavWriter.WriteHeader(header, SampleRate, AudioRenderer.Channels, WavFormat.Pcm16, framesWritten * AudioRenderer.Channels);
        file.Seek(0, SeekOrigin.Begin);
        file.Write(header);
        file.Dispose();
        file = null;
        renderer = null;
    }
}
