/*
 * Selects the harmonic amplitudes and phases that Wavetable.Create adds up.
 */
namespace Motoville.Engine.Audio.Synth;

public enum Waveform
{
    Sine,
    Saw,
    Square,
    Triangle,
}
