namespace Motoville.Ads;

/// <summary>The kinds of placement an ad unit serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
}
