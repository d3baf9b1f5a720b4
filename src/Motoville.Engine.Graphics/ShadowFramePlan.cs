namespace Motoville.Engine.Graphics;

/// <summary>
/// The shadow passes of one frame. The cached map holds the still casters; the frame's map is a copy of it with the
/// moving casters drawn on top. Where moving things lie on blobs instead and nothing else moves, the lit pass reads
/// the cached map itself: no copy, no pass drawn and read in the same frame.
/// </summary>
/// <param name="RedrawCache">The still casters are drawn into the cached map first (it is missing them or out of date).</param>
/// <param name="DrawMoving">The frame's map is drawn: the cache copied and the moving casters added (or, with no cache, everything).</param>
/// <param name="SampleCache">The lit pass reads the cached map rather than the frame's.</param>
public readonly record struct ShadowFramePlan(bool RedrawCache, bool DrawMoving, bool SampleCache)
{
    /// <param name="cacheAvailable">A cached map exists.</param>
    /// <param name="cacheValid">It holds the still casters as they are now.</param>
    /// <param name="movingAsBlobs"><see cref="QualitySettings.MovingShadowsAsBlobs"/>.</param>
    /// <param name="movingCasters">Casters to draw over the cache: those not in it, less those a blob stands in for when <paramref name="movingAsBlobs"/>.</param>
    public static ShadowFramePlan Choose(bool cacheAvailable, bool cacheValid, bool movingAsBlobs, int movingCasters)
    {
        if (!cacheAvailable) return new ShadowFramePlan(false, true, false);
        bool moving = !movingAsBlobs || movingCasters > 0;
        return new ShadowFramePlan(!cacheValid, moving, !moving);
    }
}
