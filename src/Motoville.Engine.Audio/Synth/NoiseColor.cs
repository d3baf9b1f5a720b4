namespace Motoville.Engine.Audio.Synth;

public enum NoiseColor
{
    /// <summary>Flat spectrum: hiss.</summary>
    White,
    /// <summary>−3 dB per octave: rain, wind, tyre roar.</summary>
    Pink,
    /// <summary>−6 dB per octave: rumble.</summary>
    Brown,
}
