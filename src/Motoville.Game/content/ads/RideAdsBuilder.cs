using Motoville.Engine.Core;
using Motoville.Game.ads;

namespace Motoville.Game.content.ads;

/// <summary>
/// The ride's full-screen placements, which the respawn counter asks for. No banner in the ride: it would sit over
/// the riding controls or the chat.
/// </summary>
public static class RideAdsBuilder
{
    public const string AdsName = "Ride Ads";

    public static GameObject Build(EngineContext ctx)
    {
        var ads = new GameObject(ctx, AdsName);
        ads.AddComponent<Interstial>();
        ads.AddComponent<Rewarded>();
        return ads;
    }
}
