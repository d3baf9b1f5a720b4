namespace Motoville.Engine.Audio.Synth;

/// <summary>How a frequency moves between its start and end value over a rendered span.</summary>
public enum SweepCurve
{
    /// <summary>Equal hertz per second.</summary>
    Linear,
    /// <summary>Equal musical interval per second (sounds even to the ear).</summary>
    Exponential,
    /// <summary>Fast at first, settling toward the end value (an engine revving up and flattening).</summary>
    EaseOut,
}
