namespace Motoville.Services.Ads;

/// <summary>
/// The "Motoville:Ads" section: the ad units and the creatives they rotate through. Units and creatives from the
/// configuration replace the built-in ones of the same id.
/// </summary>
public sealed class HouseAdOptions
{
    public const string Section = "Motoville:Ads";

    public Dictionary<string, HouseAdUnit> Units { get; set; } = new(StringComparer.Ordinal);
    public List<HouseAd> Creatives { get; set; } = new();

    /// <summary>Ad loads allowed per caller address in <see cref="RateWindowSeconds"/>.</summary>
    public int RatePerWindow { get; set; } = 30;
    public double RateWindowSeconds { get; set; } = 60;
}
