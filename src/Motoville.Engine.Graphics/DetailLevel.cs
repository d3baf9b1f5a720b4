namespace Motoville.Engine.Graphics;

/// <summary>Which detail a renderer draws at a distance from the camera: full, its low-detail mesh, or nothing.</summary>
public static class DetailLevel
{
    public const int Full = 0;
    public const int Low = 1;
    public const int Culled = -1;

    /// <summary>
    /// The level at <paramref name="distance"/> metres. <paramref name="lowDetailDistance"/> and
    /// <paramref name="cullDistance"/> are the authored distances (0 or less: never), both multiplied by the
    /// quality level's <paramref name="scale"/>.
    /// </summary>
    public static int Choose(float distance, float lowDetailDistance, float cullDistance, float scale)
    {
        if (cullDistance > 0f && distance > cullDistance * scale) return Culled;
        if (lowDetailDistance > 0f && distance > lowDetailDistance * scale) return Low;
        return Full;
    }
}
