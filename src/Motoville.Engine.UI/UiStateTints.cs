using Motoville.Engine.Maths;

namespace Motoville.Engine.UI;

/// <summary>The tints a control puts on its target graphic for each state.</summary>
public readonly record struct UiStateTints(Color4 Normal, Color4 Hovered, Color4 Pressed, Color4 Disabled, float FadeSeconds)
{
    public static UiStateTints Default => new(
        Color4.White,
        new Color4(1.08f, 1.08f, 1.08f, 1f),
        new Color4(0.78f, 0.78f, 0.78f, 1f),
        new Color4(0.6f, 0.6f, 0.6f, 0.5f),
        0.08f);
}
