/*
 * Turns a gamepad binding into text in two ways: a stored form, which Format writes and TryParse
 * reads back, and a short label for the player. The stored form puts the axis part first and the
 * button second, joined by "|" when both are set; a field holding Count means that half is unset.
 * Labels are for display only, and nothing here parses them back.
 */
using System.Globalization;
using Motoville.Engine.Input;
using Motoville.Game.bike;

namespace Motoville.Game.menus.controls;

/// <summary>
/// Gamepad bindings as text, for the stored profiles and the controls screen: "South" (a button),
/// "RightTrigger>0.25" (an axis past a threshold), "LeftX&lt;-0.35|DpadLeft" (either), "" for none.
/// </summary>
public static class PadBindingText
{
    public static string Format(PadBinding b)
    {
        if (b.IsNone) return string.Empty;
        // The number keeps its own sign next to the operator, so -0.35 on LeftX becomes
        // "LeftX<-0.35". At most two decimals are written, and the invariant culture keeps the
        // decimal point that TryParse expects.
        string axis = b.axis != GamepadAxis.Count && b.threshold != 0f
            ? b.axis + (b.threshold > 0f ? ">" : "<") + b.threshold.ToString("0.##", CultureInfo.InvariantCulture)
            : string.Empty;
        string button = b.button != GamepadButton.Count ? b.button.ToString() : string.Empty;
        return axis.Length > 0 && button.Length > 0 ? axis + "|" + button : axis + button;
    }

    public static bool TryParse(string text, out PadBinding binding)
    {
        // Parts are written straight into the result: of two buttons the later wins, and after a
        // false return it may hold the parts read so far.
        binding = PadBinding.None;
        text = text.Trim();
        if (text.Length == 0) return true;
        foreach (var part in text.Split('|', StringSplitOptions.TrimEntries))
        {
            int op = part.IndexOfAny(['>', '<']);
            if (op < 0)
            {
                // Enum.TryParse also accepts bare numbers, even ones that name no button, hence
                // IsDefined. An empty part, as in "South|", is refused here too.
                if (!Enum.TryParse<GamepadButton>(part, ignoreCase: false, out var button) || button == GamepadButton.Count || !Enum.IsDefined(button)) return false;
                binding.button = button;
                continue;
            }
            if (!Enum.TryParse<GamepadAxis>(part[..op], ignoreCase: false, out var axis) || axis == GamepadAxis.Count || !Enum.IsDefined(axis)) return false;
            if (!float.TryParse(part[(op + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !float.IsFinite(t)) return false;
            // The operator alone decides the direction: "LeftX<0.35" and "LeftX<-0.35" both give
            // -0.35.
            t = Math.Abs(t);
            if (t is < 0.05f or > 0.95f) return false;
            binding.axis = axis;
            binding.threshold = part[op] == '>' ? t : -t;
        }
        return true;
    }

    /// <summary>Short text for the controls screen and button prompts.</summary>
    public static string Label(PadBinding b)
    {
        if (b.IsNone) return "—";
        // A button wins over an axis, so LeftX with DpadLeft reads "D-pad ←".
        if (b.button != GamepadButton.Count) return ButtonLabel(b.button);
        return b.axis switch
        {
            GamepadAxis.RightTrigger => "RT",
            GamepadAxis.LeftTrigger => "LT",
            GamepadAxis.LeftX => b.threshold < 0 ? "L-stick ←" : "L-stick →",
            GamepadAxis.LeftY => b.threshold < 0 ? "L-stick ↑" : "L-stick ↓",
            GamepadAxis.RightX => b.threshold < 0 ? "R-stick ←" : "R-stick →",
            GamepadAxis.RightY => b.threshold < 0 ? "R-stick ↑" : "R-stick ↓",
            _ => b.axis.ToString(),
        };
    }

    public static string ButtonLabel(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        GamepadButton.LeftStick => "L-stick press",
        GamepadButton.RightStick => "R-stick press",
        _ => b.ToString(),
    };
}
