/*
 * Measures the main-thread and mixing halves of audio together, on one thread. Setup synthesises
 * two looping clips in memory and starts all sources, and MixOneSecond then alternates a game
 * frame with the rendering of one block. The block buffer is reused for every render, so the
 * benchmark adds no buffer allocation of its own.
 */
using BenchmarkDotNet.Attributes;
using Motoville.Engine.Audio;
using Motoville.Engine.Audio.Synth;
using Motoville.Engine.Core;
using Motoville.Engine.Hosting;

namespace Motoville.Bench.Audio;

/// <summary>
/// One second of sound from 32 playing, pitched, partly positional sources: 60 game frames (state publish on the
/// main thread) and the matching 48 000 output frames mixed in 800-frame blocks, as the device thread would.
/// Target: well under 1 ms per 60 Hz frame, no allocation.
/// </summary>
[MemoryDiagnoser]
public class MixingBenchmarks
{
    private const int Sources = 32;
    private const int BlockFrames = 800;
    /// <summary>
    /// Two floats per output frame, left and right: 800 frames take 1600 floats. At 48 000 frames a
    /// second, one block covers exactly one 60 Hz game frame.
    /// </summary>
    private readonly float[] block = new float[BlockFrames * 2];
    private string dataDir = "";
    private EngineContext context = null!;
    private HeadlessHost host = null!;
    private AudioEngine engine = null!;
    private AudioSource[] sources = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "motoville-bench-audio-" + Environment.ProcessId);
        context = new EngineContext(new EngineOptions { DataDirectory = dataDir, LogToConsole = false, Headless = true });
        host = new HeadlessHost(context);
        var rate = 44100;
        var mono = AudioClip.FromMono("engine", EngineTone.RenderLoop(new EngineToneSettings(), 2500f, 1f, rate), rate);
        // One second of interleaved stereo. Both clips are at 44 100 Hz, below the output rate, so
        // even a pitch of 1 needs resampling.
        var st = new float[rate * 2];
        var noise = new Noise(9);
        for (int i = 0; i < st.Length; i++) st[i] = noise.NextPink() * 0.3f;
        var stereo = new AudioClip("wind", st, 2, rate);
        // The objects below are created without a context argument, so the context must be entered
        // first.
        using (context.Enter())
        {
            engine = AudioEngine.Get(context);
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            sources = new AudioSource[Sources];
            for (int i = 0; i < Sources; i++)
            {
                var go = new GameObject("s" + i);
                go.Transform.Position = new System.Numerics.Vector3(i - 16, 0, 5 + i);
                var s = go.AddComponent<AudioSource>();
                s.Clip = i % 4 == 0 ? stereo : mono;
                s.Loop = true;
                s.Volume = 0.05f;
                s.Pitch = 0.6f + i * 0.07f;
                // Odd sources are fully positional and even ones are not. Stereo goes to every
                // fourth source, all even, so the 16 positional sources all play the mono clip.
                s.SpatialBlend = i % 2;
                s.Play();
                sources[i] = s;
            }
        }
        host.Step();
    }

    [Benchmark(Description = "32 sources, 1 s of audio (60 frames)")]
    public void MixOneSecond()
    {
        for (int f = 0; f < 60; f++)
        {
            // Each pitch changes every frame so that there is new state to publish. The values run
            // from 0.6 to 1.93 and wrap: source 19 has 1.93 in frame 0 and 0.6 in frame 1.
            for (int i = 0; i < sources.Length; i++) sources[i].Pitch = 0.6f + ((i + f) % 20) * 0.07f;
            // The step comes before the render so that the block is mixed from this frame's
            // pitches.
            host.Step();
            engine.Renderer.Render(block);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        context.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
