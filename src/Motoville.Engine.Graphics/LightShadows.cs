namespace Motoville.Engine.Graphics;

public enum LightShadows
{
    None,
    /// <summary>Sharp-edged shadows.</summary>
    Hard,
    /// <summary>Filtered, soft-edged shadows (hard on the low quality level).</summary>
    Soft,
}
