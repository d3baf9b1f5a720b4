/*
 * Holds the ad units by id and a list of creatives, both seeded with built-in defaults by field
 * initializers, which run before the constructor body. The constructor then lays the configured
 * options over them and throws InvalidOperationException at the first entry that breaks a rule, so
 * bad configuration yields no catalog. After that the class changes nothing itself; requests look
 * up a unit, read the creatives and take their rate limit from here.
 */
namespace Motoville.Services.Ads;

/// <summary>
/// The ad units the game asks for and the house creatives behind them: the game's own bikes, workshop parts and
/// online rooms. Built-in defaults match the game's content configuration; the configuration can add or replace.
/// </summary>
public sealed class HouseAdCatalog
{
    public const string BannerUnit = "motoville-banner";
    public const string InterstitialUnit = "motoville-interstitial";
    public const string RewardedUnit = "motoville-rewarded";

    /// <summary>
    /// Matched by exact case, so a configured "Banner" is refused.
    /// </summary>
    private static readonly string[] Formats = ["banner", "interstitial", "rewarded"];

    /// <summary>
    /// Ordinal keys make unit ids case-sensitive, both when configuration overrides one and when a
    /// request looks one up.
    /// </summary>
    private readonly Dictionary<string, HouseAdUnit> units = new(StringComparer.Ordinal)
    {
        [BannerUnit] = new HouseAdUnit { Format = "banner" },
        [InterstitialUnit] = new HouseAdUnit { Format = "interstitial", CountdownSeconds = 5f },
        [RewardedUnit] = new HouseAdUnit { Format = "rewarded", CountdownSeconds = 8f, RewardType = "unlock", RewardAmount = 1 },
    };

    private readonly List<HouseAd> creatives =
    [
        new()
        {
            Id = "bike-street", Kind = "bike", Headline = "StreetBike: red, loud, yours", Body = "Wheelies down the high street. Pick it in the garage.", CallToAction = "Open the garage ▶", Accent = "#D62830",
            Translations = { ["pt"] = new() { Headline = "StreetBike: vermelha, barulhenta, sua", Body = "Empinadas pela avenida. Escolha-a na garagem.", CallToAction = "Abrir a garagem ▶" } },
        },
        new()
        {
            Id = "part-exhaust", Kind = "part", Headline = "New exhausts in the workshop", Body = "Swap exhausts, wheels and paint. Every part shows on your bike in online rooms.", CallToAction = "Visit the workshop ▶", Accent = "#2F8FE0",
            Translations = { ["pt"] = new() { Headline = "Escapamentos novos na oficina", Body = "Troque escapamentos, rodas e pintura. Cada peça aparece na sua moto nas salas online.", CallToAction = "Ir à oficina ▶" } },
        },
        new()
        {
            Id = "rooms-open", Kind = "rooms", Headline = "Ride with others", Body = "Host a room or join one from the Online list.", CallToAction = "Go online ▶", Accent = "#46BE78",
            Translations = { ["pt"] = new() { Headline = "Pilote com outros", Body = "Crie uma sala ou entre numa pela lista Online.", CallToAction = "Ficar online ▶" } },
        },
    ];

    public HouseAdCatalog(HouseAdOptions options)
    {
        foreach (var (id, unit) in options.Units)
        {
            if (string.IsNullOrWhiteSpace(id) || id.Length > 100) throw new InvalidOperationException("Motoville:Ads:Units needs ids of 1 to 100 characters");
            if (Array.IndexOf(Formats, unit.Format) < 0)
                throw new InvalidOperationException($"Motoville:Ads:Units:{id}:Format must be banner, interstitial or rewarded, got \"{unit.Format}\"");
            // NaN is neither below 1 nor above 30, so the range pattern alone would let it
            // through. Both ends, 1 and 30, are accepted.
            if (!float.IsFinite(unit.CountdownSeconds) || unit.CountdownSeconds is < 1f or > 30f)
                throw new InvalidOperationException($"Motoville:Ads:Units:{id}:CountdownSeconds must be 1 to 30");
            // Replaces the whole unit without merging fields: a configured rewarded unit that
            // leaves out CountdownSeconds gets HouseAdUnit's default of 5, not the built-in 8.
            units[id] = unit;
        }
        foreach (var c in options.Creatives)
        {
            if (string.IsNullOrWhiteSpace(c.Id)) throw new InvalidOperationException("Motoville:Ads:Creatives needs an Id on every creative");
            // Removing first keeps ids unique, so when configuration repeats an id the last entry
            // wins. Configuring "bike-street" leaves three creatives; a new id makes four.
            creatives.RemoveAll(x => x.Id == c.Id);
            creatives.Add(c);
        }
        if (options.RatePerWindow < 1 || !double.IsFinite(options.RateWindowSeconds) || options.RateWindowSeconds <= 0)
            throw new InvalidOperationException("Motoville:Ads:RatePerWindow and RateWindowSeconds must be positive");
        RatePerWindow = options.RatePerWindow;
        RateWindow = TimeSpan.FromSeconds(options.RateWindowSeconds);
    }

    public int RatePerWindow { get; }
    public TimeSpan RateWindow { get; }

    /// <summary>
    /// Null for an unknown id, which the ad endpoint turns into a 404.
    /// </summary>
    public HouseAdUnit? Unit(string id) => units.GetValueOrDefault(id);

    public IReadOnlyList<HouseAd> Creatives => creatives;
}
