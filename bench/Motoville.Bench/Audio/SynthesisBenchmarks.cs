using BenchmarkDotNet.Attributes;
using Motoville.Engine.Audio.Synth;
using Motoville.Engine.Audio.Tools;

namespace Motoville.Bench.Audio;

/// <summary>Start-up synthesis: the example clip set (engine idle/up/down/cut, siren, squeal, scrape, click), and one engine loop.</summary>
[MemoryDiagnoser]
public class SynthesisBenchmarks
{
    [Benchmark(Description = "example clip set, 44.1 kHz")]
    public int ExampleSet() => SynthDemo.ExampleClips().Count;

    [Benchmark(Description = "2 s engine loop, 44.1 kHz")]
    public int EngineLoop() => EngineTone.RenderLoop(new EngineToneSettings(), 1800f, 2f, 44100).Length;
}
