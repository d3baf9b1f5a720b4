namespace Motoville.Ads;

/// <summary>A banner's size in density-independent units (twice that in the UI's 1920x1080 reference).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static AdSize Banner { get; } = new(320, 50);

    /// <summary>UI reference units per density-independent unit.</summary>
    public const float ReferenceScale = 2f;
}
