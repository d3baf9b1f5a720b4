namespace Motoville.Engine.Animation;

/// <summary>One test of a transition; every condition of a transition must hold for it to fire.</summary>
public readonly record struct TransitionCondition(AnimatorParameter Parameter, ConditionMode Mode, float Threshold)
{
    internal bool Holds(float value) => Mode switch
    {
        ConditionMode.Greater => value > Threshold,
        ConditionMode.Less => value < Threshold,
        ConditionMode.Equals => value == Threshold,
        ConditionMode.NotEqual => value != Threshold,
        ConditionMode.True => value != 0f,
        ConditionMode.False => value == 0f,
        _ => false,
    };
}
