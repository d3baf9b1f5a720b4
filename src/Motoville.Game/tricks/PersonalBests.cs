/*
 * Keeps each bike's records in memory and mirrors them to a JSON file. The constructor loads the
 * file once; after that, lookups are served from the dictionary, and Record compares a banked
 * combo with the stored bests, then updates memory, saves and raises Changed, in that order. A
 * file that fails to load is moved aside before anything can be saved over it. If the move fails,
 * saving is switched off for this instance while records go on in memory.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Motoville.Engine.Core;
using Motoville.Engine.Logging;
using Motoville.Engine.Settings;

namespace Motoville.Game.Tricks;

/// <summary>
/// Personal bests per bike, kept in "bests.json" in the data folder. The file carries a version and is written
/// atomically after every new best. A file that cannot be read, or one written by a newer game, is moved aside
/// (never overwritten) with a log line, and play goes on with empty bests.
/// </summary>
public sealed class PersonalBests : EngineSystem
{
    public const string FileName = "bests.json";
    public const int Version = 1;

    /// <summary>Largest value accepted from the file for any best (anything above is damage, not a ride).</summary>
    public const float MaxValue = 1e7f;

    /// <summary>
    /// Bike ids are compared exactly, so case matters.
    /// </summary>
    private readonly Dictionary<string, BikeBests> bikes = new(StringComparer.Ordinal);
    private readonly GameLog log;
    /// <summary>
    /// Set only when a bad file could not be moved aside; from then on Save does nothing, which
    /// protects that file.
    /// </summary>
    private bool readOnly;

    /// <summary>
    /// The log and the path must be set before Load, which uses both when it meets a bad file.
    /// </summary>
    public PersonalBests(string directory, GameLog log)
    {
        this.log = log;
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public static PersonalBests For(EngineContext ctx) =>
        ctx.GetOrAddSystem(() => new PersonalBests(ctx.Settings.Directory, ctx.Log));

    public string FilePath { get; }

    /// <summary>Why the file at start could not be used (it was kept aside), or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Raised after a bike's bests changed (the bike's id).</summary>
    public event Action<string>? Changed;

    /// <summary>
    /// An unknown bike gets the shared all-zero record, so callers need no null check and any
    /// positive result beats it.
    /// </summary>
    public BikeBests Of(string bikeId) => bikes.TryGetValue(bikeId, out var b) ? b : BikeBests.None;

    public IReadOnlyDictionary<string, BikeBests> All => bikes;

    /// <summary>Takes a banked combo of <paramref name="bikeId"/>; saves and returns what it beat.</summary>
    public BestsUpdate Record(string bikeId, ComboResult combo, IReadOnlyList<Trick> tricks)
    {
        ArgumentNullException.ThrowIfNull(bikeId);
        var old = Of(bikeId);
        var now = old;
        var beaten = BestsUpdate.None;
        // Comparisons are strict, so equalling a best neither saves nor raises Changed.
        if (combo.Points > now.BestCombo)
        {
            now = now with { BestCombo = combo.Points };
            beaten |= BestsUpdate.Combo;
        }
        foreach (var t in tricks)
        {
            // Seconds alone decide, and the metres belong to that same wheelie: after 3.2 s over
            // 40 m, one of 2.5 s over 60 m changes nothing. Since now is updated inside the loop,
            // several wheelies in one combo leave the longest.
            if (t.Kind == TrickKind.Wheelie && Finite(t.Seconds) > now.LongestWheelie)
            {
                now = now with { LongestWheelie = Finite(t.Seconds), LongestWheelieMetres = Finite(t.Metres) };
                beaten |= BestsUpdate.Wheelie;
            }
            if (t.Kind == TrickKind.Air && Finite(t.Height) > now.HighestAir)
            {
                now = now with { HighestAir = Finite(t.Height) };
                beaten |= BestsUpdate.Air;
            }
        }
        if (beaten == BestsUpdate.None) return beaten;
        // Memory is updated before saving and notifying, so the file holds the new best and a
        // Changed handler that calls Of reads it.
        bikes[bikeId] = now;
        Save();
        Changed?.Invoke(bikeId);
        return beaten;
    }

    /// <summary>
    /// NaN and infinities become 0, which beats nothing; the clamp keeps saved values within what
    /// Number accepts when the file is loaded again.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, MaxValue) : 0f;

    private void Save()
    {
        if (readOnly) return;
        // A failed write is logged and play continues; the best stays in memory, and the next new
        // best writes the whole table again.
        try
        {
            AtomicFile.Write(FilePath, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Personal bests could not be saved to '{FilePath}': {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        // The writer must be disposed before ToArray, because disposing flushes its buffered bytes
        // into the stream.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("bikes");
            // Sorted by id so that the same bests give the same bytes, whatever order they were
            // added in.
            foreach (var (id, b) in bikes.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("bestCombo", b.BestCombo);
                w.WriteNumber("longestWheelie", b.LongestWheelie);
                w.WriteNumber("longestWheelieMetres", b.LongestWheelieMetres);
                w.WriteNumber("highestAir", b.HighestAir);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        int version;
        // Bikes are gathered here first and copied only after the whole file has passed, so a
        // fault in the last entry leaves no half-loaded table.
        var read = new Dictionary<string, BikeBests>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var root = doc.RootElement;
            version = root.GetProperty("version").GetInt32();
            // A newer file's bikes are not parsed, since their layout may differ; the version is
            // dealt with after the try.
            if (version <= Version)
            {
                if (version < 1) throw new FormatException($"version {version} is not a version");
                foreach (var bike in root.GetProperty("bikes").EnumerateObject())
                {
                    var e = bike.Value;
                    read[bike.Name] = new BikeBests
                    {
                        BestCombo = e.GetProperty("bestCombo").GetInt32() is var c && c >= 0 ? c : throw new FormatException($"'{bike.Name}' has a negative combo"),
                        LongestWheelie = Number(e, "longestWheelie", bike.Name),
                        LongestWheelieMetres = Number(e, "longestWheelieMetres", bike.Name),
                        HighestAir = Number(e, "highestAir", bike.Name),
                    };
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            // A missing property, a wrong JSON type, an out-of-range number and a failed read all
            // end here, as does a version below 1.
            KeepAside("unreadable", $"could not be read ({e.Message})");
            return;
        }
        if (version > Version)
        {
            // With Version at 1, a file marked 2 is set aside under the reason "v2".
            KeepAside($"v{version.ToString(CultureInfo.InvariantCulture)}", $"was written by a newer game (version {version}, this one reads {Version})");
            return;
        }
        foreach (var (k, v) in read) bikes[k] = v;
    }

    /// <summary>
    /// Rejects the whole file by throwing, unlike Finite, which corrects values coming from play.
    /// </summary>
    private static float Number(JsonElement e, string name, string bike)
    {
        float v = e.GetProperty(name).GetSingle();
        if (!float.IsFinite(v) || v < 0f || v > MaxValue) throw new FormatException($"'{bike}' has {name} {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    private void KeepAside(string why, string problem)
    {
        LoadProblem = problem;
        var aside = AtomicFile.KeepAside(FilePath, why);
        if (aside is null)
        {
            // Could not move it: leave it where it is and never write over it this run.
            log.Warning($"Personal bests in '{FilePath}' {problem}; it could not be moved aside, so bests are not saved this run.");
            readOnly = true;
            return;
        }
        log.Warning($"Personal bests in '{FilePath}' {problem}; kept aside as '{aside}', starting with none.");
    }
}
