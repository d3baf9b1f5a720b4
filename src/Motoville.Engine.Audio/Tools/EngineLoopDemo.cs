using Motoville.Engine.Core;

namespace Motoville.Engine.Audio.Tools;

/// <summary>
/// Plays the synthesised engine loop on its object and slowly revs it (pitch 0.8…1.8 and back every
/// <see cref="CycleSeconds"/>), to hear the mixer and the loop seam in a running game.
/// </summary>
public sealed class EngineLoopDemo : Behaviour
{
    public float CycleSeconds { get; set; } = 6f;

    public AudioSource? Source { get; private set; }

    protected override void OnStart()
    {
        Source = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        Source.Clip = SynthDemo.EngineLoop(AudioEngine.Get(Context).SampleRate);
        Source.Loop = true;
        Source.Play();
    }

    protected override void OnFrame()
    {
        if (Source is null || !(CycleSeconds > 0f)) return;
        float phase = (float)(Context.Clock.UnscaledTime / CycleSeconds % 1.0);
        Source.Pitch = 1.3f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
    }
}
