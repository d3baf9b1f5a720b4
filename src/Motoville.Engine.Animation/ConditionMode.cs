namespace Motoville.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>Float or int parameter above the threshold.</summary>
    Greater,

    /// <summary>Float or int parameter below the threshold.</summary>
    Less,

    /// <summary>Int (or float) parameter equal to the threshold.</summary>
    Equals,

    /// <summary>Int (or float) parameter different from the threshold.</summary>
    NotEqual,

    /// <summary>Bool parameter set, or trigger raised.</summary>
    True,

    /// <summary>Bool parameter cleared.</summary>
    False,
}
