namespace Motoville.Engine.Animation;

/// <summary>A named input of an <see cref="AnimationGraph"/>, with the value each animator starts with.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, ParameterType type, int index, float defaultValue)
    {
        Name = name;
        Type = type;
        Index = index;
        DefaultValue = defaultValue;
    }

    public string Name { get; }
    public ParameterType Type { get; }
    public int Index { get; }

    /// <summary>Start value; bools and triggers use 0 and 1.</summary>
    public float DefaultValue { get; }
}
