/*
 * Chooses the coefficient formulas in Biquad, whose default case serves LowPass.
 */
namespace Motoville.Engine.Audio.Synth;

public enum BiquadType
{
    LowPass,
    HighPass,
    BandPass,
    Peak,
}
