namespace Motoville.Engine.Animation;

/// <summary>Kinds of animator parameter. A trigger is a bool that the transition using it clears when it fires.</summary>
public enum ParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
