namespace Motoville.Game.rider.stunts;

/// <summary>How a stunt pose's progress follows its driving value.</summary>
public record struct ValueConfig
{
    public AttachedValue value;

    /// <summary>Driving value at which progress is 0.</summary>
    public float start;

    /// <summary>Driving value at which progress is 1.</summary>
    public float end;

    /// <summary>When false, progress is 1 whenever the pose applies.</summary>
    public bool isValueDependant;
}
