/*
 * Polls the local bike after each frame and hashes the values it reports. Only when that hash
 * differs from the stored one does a second pass build fresh dictionaries and put them in the
 * report state. Both passes must read the same values, since a change left out of the hash would
 * not trigger a rebuild. While there is no local bike, the last report stays.
 */
using System.Globalization;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Game.customization;

/// <summary>
/// Writes the local bike's parts (category → mounted index), paint (category → primary and secondary of the mounted
/// part, as hex), workshop state and packed clothes into the run report. Rebuilt only when something changed.
/// </summary>
public sealed class CustomizationReport : Behaviour
{
    public const string PartsKey = "parts";
    public const string PaintKey = "paint";
    public const string ShopKey = "isOnShop";
    public const string ClothesKey = "clothes";

    /// <summary>
    /// HashCode is seeded per process, so this value is comparable only within one run.
    /// </summary>
    private int signature = int.MinValue;

    protected override void OnAfterFrame()
    {
        var link = mecanica.Owner;
        if (link is null) return;
        var skin = link.GetComponent<SkinController>();
        var hash = new HashCode();
        foreach (var c in link.categories)
        {
            if (c.Alive() is null) continue;
            hash.Add(c.active.Value);
            if (c.ActivePiece is { } p)
            {
                // Reads the material's colour first, so an unpublished preview also triggers a
                // rebuild.
                hash.Add(p.ShownColour(primary: true));
                hash.Add(p.ShownColour(primary: false));
            }
        }
        hash.Add(link.isOnShop.Value);
        hash.Add(skin?.values.Value.Value);
        int now = hash.ToHashCode();
        if (now == signature) return;
        signature = now;

        var parts = new Dictionary<string, int>();
        var paint = new Dictionary<string, Dictionary<string, string>>();
        foreach (var c in link.categories)
        {
            if (c.Alive() is null) continue;
            // The index is written even when it names no part; that category then gets no paint
            // entry. A repeated name overwrites the earlier one.
            parts[c.categoryName] = c.active.Value;
            if (c.ActivePiece is { } p)
                paint[c.categoryName] = new Dictionary<string, string>
                {
                    ["primary"] = Hex(p.ShownColour(primary: true)),
                    ["secondary"] = Hex(p.ShownColour(primary: false)),
                };
        }
        Context.ReportState[PartsKey] = parts;
        Context.ReportState[PaintKey] = paint;
        Context.ReportState[ShopKey] = link.isOnShop.Value;
        Context.ReportState[ClothesKey] = skin?.values.Value.Value ?? "";
    }

    public static string Hex(Color4 c)
    {
        // Two digits per channel, alpha last: bytes 255, 10, 0, 255 give #FF0A00FF.
        var (r, g, b, a) = c.ToBytes();
        return "#" + r.ToString("X2", CultureInfo.InvariantCulture) + g.ToString("X2", CultureInfo.InvariantCulture)
            + b.ToString("X2", CultureInfo.InvariantCulture) + a.ToString("X2", CultureInfo.InvariantCulture);
    }
}
