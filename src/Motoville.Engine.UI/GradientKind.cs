namespace Motoville.Engine.UI;

public enum GradientKind
{
    /// <summary>From <see cref="GradientFill.From"/> at the left to <see cref="GradientFill.To"/> at the right.</summary>
    Horizontal,
    /// <summary>From <see cref="GradientFill.From"/> at the top to <see cref="GradientFill.To"/> at the bottom.</summary>
    Vertical,
    /// <summary>The hue circle from red at the left through yellow, green, cyan, blue, magenta back to red.</summary>
    HueHorizontal,
    /// <summary>The hue circle from red at the top to red at the bottom.</summary>
    HueVertical,
}
