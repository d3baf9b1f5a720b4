namespace Motoville.Net;

/// <summary>A delay line whose newest arrivals wait to be matched with the poses of the same network update.</summary>
internal interface IPlaybackStamped
{
    /// <summary>Stamps the values that came since the last call with the newest pose tick the update brought.</summary>
    void StampArrivals(long newestTick);
}
