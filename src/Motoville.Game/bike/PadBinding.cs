using Motoville.Engine.Core;
using Motoville.Engine.Input;

namespace Motoville.Game.bike;

/// <summary>
/// A gamepad source that also holds a touch button: a trigger or stick axis past a threshold, or a pad button.
/// Any connected pad counts.
/// </summary>
[Serializable]
public struct PadBinding
{
    /// <summary>Axis that holds the button; <see cref="GamepadAxis.Count"/> for none.</summary>
    public GamepadAxis axis;

    /// <summary>The axis holds the button beyond this value (a negative threshold means below it).</summary>
    public float threshold;

    /// <summary>Pad button that holds it; <see cref="GamepadButton.Count"/> for none.</summary>
    public GamepadButton button;

    public static PadBinding None => new() { axis = GamepadAxis.Count, button = GamepadButton.Count };

    public static PadBinding Axis(GamepadAxis axis, float threshold, GamepadButton button = GamepadButton.Count) =>
        new() { axis = axis, threshold = threshold, button = button };

    public static PadBinding Button(GamepadButton button) => new() { axis = GamepadAxis.Count, button = button };

    public readonly bool IsNone => axis == GamepadAxis.Count && button == GamepadButton.Count;

    public readonly bool Held(InputState input)
    {
        if (IsNone || input.GameplayBlocked) return false;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (!pad.Connected) continue;
            if (button != GamepadButton.Count && pad.GetButton(button)) return true;
            if (axis == GamepadAxis.Count || threshold == 0f) continue;
            float v = pad.GetAxis(axis);
            if (threshold > 0f ? v > threshold : v < threshold) return true;
        }
        return false;
    }
}
