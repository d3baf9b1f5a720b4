/*
 * Sets up one engine instance for an audio test and lets the test pull mixed samples by hand
 * instead of through a device. Source and Camera enter the context themselves, so tests can call
 * them from outside an Enter block. Render fills interleaved stereo, and Rms reads one channel of
 * such a buffer.
 */
using Motoville.Engine.Audio;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;

namespace Motoville.Engine.Audio.Tests;

/// <summary>A headless instance with its audio engine, and helpers to make clips and sources.</summary>
internal sealed class AudioTestScene : IDisposable
{
    public const int Rate = 48000;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "motoville-audio-" + Guid.NewGuid().ToString("N"));

    public AudioTestScene()
    {
        Directory.CreateDirectory(dir);
        Context = new EngineContext(new EngineOptions { DataDirectory = dir, LogToConsole = false, Headless = true });
        Host = new HeadlessHost(Context);
        using (Context.Enter()) Engine = AudioEngine.Get(Context);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }
    public AudioEngine Engine { get; }
    public string Folder => dir;

    public AudioSource Source(AudioClip? clip, string name = "source")
    {
        using (Context.Enter())
        {
            // This constructor is given no context, so the object has to be made while the context
            // is entered.
            var go = new GameObject(name);
            var s = go.AddComponent<AudioSource>();
            s.Clip = clip;
            return s;
        }
    }

    public GameObject Camera(System.Numerics.Vector3 position)
    {
        using (Context.Enter())
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.Position = position;
            return go;
        }
    }

    /// <summary>A sine clip of constant amplitude.</summary>
    public static AudioClip Sine(float seconds, float hz = 440f, float amplitude = 0.5f, int rate = Rate, string name = "sine")
    {
        // The length is cut down to whole samples: 0.5 s at 48000 gives 24000.
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        return AudioClip.FromMono(name, s, rate);
    }

    /// <summary>Renders <paramref name="frames"/> output frames as the device's thread would.</summary>
    public float[] Render(int frames)
    {
        // Two floats per frame, left then right, so the buffer is twice as long as the frame
        // count.
        var buffer = new float[frames * 2];
        Engine.Renderer.Render(buffer);
        return buffer;
    }

    public static float Rms(ReadOnlySpan<float> interleaved, int channel)
    {
        double sum = 0;
        int n = 0;
        // Starting at the channel index and stepping by 2 stays on one side. The sum is kept in
        // double so that long buffers lose little precision.
        for (int i = channel; i < interleaved.Length; i += 2) { sum += interleaved[i] * (double)interleaved[i]; n++; }
        // An empty span counts as silence rather than dividing by zero.
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public void Dispose()
    {
        // The engine is shut down before its folder is deleted, and a failed delete is ignored.
        Context.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
