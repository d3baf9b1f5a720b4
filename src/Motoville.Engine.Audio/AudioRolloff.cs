namespace Motoville.Engine.Audio;

/// <summary>How a 3D source fades between its minimum and maximum distance.</summary>
public enum AudioRolloff
{
    /// <summary>Gain = minimum distance / distance, as sound falls off in open air; held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>Full gain at the minimum distance down to silence at the maximum.</summary>
    Linear,
}
