/*
 * Turns limits into a predicate and a matching description and hands both to Validate, which
 * stores them on the variable and returns it for use in a field initialiser. The variable holds
 * one rule, so a second call replaces the first instead of narrowing it. Its current value must
 * already pass, or Validate throws.
 */
using System.Globalization;
using System.Numerics;

namespace Motoville.Net;

/// <summary>The ranges components declare on their replicated numbers, vectors and texts.</summary>
public static class NetworkVariableRanges
{
    public static NetworkVariable<float> InRange(this NetworkVariable<float> variable, float min, float max)
    {
        CheckBounds(min, max);
        return variable.Validate(v => v >= min && v <= max, $"within {Text(min)}…{Text(max)}");
    }

    public static NetworkVariable<int> InRange(this NetworkVariable<int> variable, int min, int max)
    {
        if (min > max) throw new ArgumentException($"Range {min}…{max} is empty.");
        return variable.Validate(v => v >= min && v <= max, $"within {min}…{max}");
    }

    /// <summary>Each component within ±<paramref name="limit"/>.</summary>
    public static NetworkVariable<Vector3> WithinBox(this NetworkVariable<Vector3> variable, float limit)
    {
        // A negative limit fails here because -limit exceeds limit; zero passes and admits only
        // the zero vector.
        CheckBounds(-limit, limit);
        return variable.Validate(v => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit,
            $"with every component within ±{Text(limit)}");
    }

    /// <summary>A text of at most <paramref name="maxChars"/> characters without control characters.</summary>
    public static NetworkVariable<FixedString32> PlainText(this NetworkVariable<FixedString32> variable, int maxChars) =>
        variable.Validate(v => IsPlain(v.Value, maxChars), $"of at most {maxChars} characters without control characters");

    public static NetworkVariable<FixedString512> PlainText(this NetworkVariable<FixedString512> variable, int maxChars) =>
        variable.Validate(v => IsPlain(v.Value, maxChars), $"of at most {maxChars} characters without control characters");

    private static bool IsPlain(string text, int maxChars)
    {
        // Length counts UTF-16 units, so an emoji outside the basic plane uses two.
        if (text.Length > maxChars) return false;
        // Tabs and line breaks are control characters too, so accepted text stays on one line.
        foreach (char c in text)
            if (char.IsControl(c)) return false;
        return true;
    }

    private static void CheckBounds(float min, float max)
    {
        // NaN makes min > max false, hence the separate finiteness tests; equal bounds pass.
        if (!float.IsFinite(min) || !float.IsFinite(max) || min > max)
            throw new ArgumentException($"Range {min}…{max} is not a finite, non-empty range.");
    }

    /// <summary>
    /// Rounds for the message only: a bound of 0.0004 reads "0", while the rule compares with the
    /// exact value.
    /// </summary>
    private static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
