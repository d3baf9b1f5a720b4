using System.Globalization;
using System.Text;
using Motoville.Engine.Core;
using Motoville.Game.menus.settings;
using Motoville.Net;

namespace Motoville.Game.customization;

/// <summary>
/// Dresses one rider on every machine. The owner packs its stored clothes choice into <see cref="values"/>: per
/// category of the clothes table, the piece and the texture index as two zero-padded digits each. Every copy finds
/// its own piece objects by name under the rider and dresses from the text.
/// </summary>
public sealed class SkinController : NetworkBehaviour
{
    public List<SkinCustomization> customizations = new();
    /// <summary>Digits only: the packed clothes text never holds anything else.</summary>
    public readonly NetworkVariable<FixedString512> values = new NetworkVariable<FixedString512>(new FixedString512("")).Validate(
        v => v.Value.All(char.IsAsciiDigit), "of digits only");
    public List<string> names = new();
    public HashSet<string> objects = new();
    public Dictionary<string, GameObject> objectsFound = new();

    /// <summary>Suffix of the names of a piece's twin on the same rider (the figure standing off the bike).</summary>
    public const string TwinSuffix = " Pe";

    /// <summary>The table used when no menu selector has published one (a ride started straight into the scene).</summary>
    public static Func<List<SkinCustomization>>? FallbackTable { get; set; }

    private bool started;
    private bool roleApplied;
    // Piece object names per category, as in the table this rider was built from.
    private string[][] pieceNames = [];

    public SkinController()
    {
        RegisterVariable("values", values);
    }

    protected override void OnStart()
    {
        var table = SkinSelector.Customizations ?? FallbackTable?.Invoke() ?? new List<SkinCustomization>();
        names.Clear();
        foreach (var c in table)
            foreach (var p in c.pieces)
            {
                names.Add(p.objectName);
                names.Add(p.objectName + TwinSuffix);
            }
        objects = new HashSet<string>(names);
        objectsFound.Clear();
        Search(Transform);
        names.Clear();
        objects.Clear();

        customizations = new List<SkinCustomization>(table.Count);
        pieceNames = new string[table.Count][];
        for (int ci = 0; ci < table.Count; ci++)
        {
            var c = table[ci];
            var mine = new SkinCustomization { name = c.name };
            pieceNames[ci] = c.pieces.Select(p => p.objectName).ToArray();
            foreach (var p in c.pieces)
            {
                var piece = new ClothPiece
                {
                    cloth = objectsFound.TryGetValue(p.objectName, out var found) ? found : null,
                    textures = p.textures,
                };
                if (objectsFound.TryGetValue(p.objectName + TwinSuffix, out var twin)) piece.twins.Add(twin);
                mine.pieces.Add(piece);
            }
            customizations.Add(mine);
        }
        values.OnValueChanged += OnValuesChanged;
        started = true;
        if (IsSpawned || NetworkManager is not { IsListening: true }) ApplyRole();
    }

    protected override void OnNetworkSpawn()
    {
        if (started) ApplyRole();
    }

    protected override void OnDestroyed() => values.OnValueChanged -= OnValuesChanged;

    private void ApplyRole()
    {
        if (roleApplied) return;
        roleApplied = true;
        if (Simulates) values.Value = new FixedString512(Pack(Context.Settings, customizations));
        Dress(values.Value.Value);
    }

    /// <summary>The stored choice of every category, packed.</summary>
    public static string Pack(Engine.Settings.SettingsStore settings, IReadOnlyList<SkinCustomization> table)
    {
        var text = new StringBuilder(table.Count * 4);
        foreach (var c in table)
        {
            int p = settings.GetInt(SettingsKeys.Cloth(c.name), 0);
            int t = settings.GetInt(SettingsKeys.Texture(c.name, Math.Max(0, p)), 0);
            text.Append(p.ToString("00", CultureInfo.InvariantCulture));
            text.Append(t.ToString("00", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    private void OnValuesChanged(FixedString512 previous, FixedString512 current) => Dress(current.Value);

    /// <summary>
    /// Dresses the rider from a packed text; a text that is not exactly four characters per category is ignored
    /// (one odd character would shift every later pair onto the wrong category).
    /// </summary>
    public void Dress(string s)
    {
        if (s.Length != 4 * customizations.Count) return;
        Context.Log.Info(s);
        for (int j = 0; j < customizations.Count; j++)
        {
            // Digits only: anything else from the network leaves the rider as dressed.
            if (!TryPair(s, 4 * j, out int p) || !TryPair(s, 4 * j + 2, out int t))
            {
                Context.Log.Warning($"SkinController on '{GameObject.Name}': clothes text '{s}' is not made of digits; ignored from category {j}.");
                return;
            }
            var c = customizations[j];
            c.SelectCloth(p);
            c.Chosen?.SelectTexture(t);
        }
    }

    /// <summary>
    /// Dresses another figure of this rider (the ragdoll thrown off the bike) exactly as the rider is dressed, on
    /// its own material instances: its pieces, found by name under <paramref name="figure"/>, become twins of the
    /// rider's, so a later change of <see cref="values"/> dresses it too. Pieces it lacks are left out.
    /// </summary>
    public void DressCopy(GameObject figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (!started) return;
        var wanted = new HashSet<string>(pieceNames.SelectMany(n => n));
        var found = new Dictionary<string, GameObject>();
        Collect(figure.Transform, wanted, found);
        for (int j = 0; j < customizations.Count; j++)
        {
            var c = customizations[j];
            for (int i = 0; i < c.pieces.Count && i < pieceNames[j].Length; i++)
            {
                var piece = c.pieces[i];
                // Twins of figures already gone (earlier falls) are dropped here rather than kept forever.
                piece.twins.RemoveAll(t => t.IsDestroyed);
                if (found.TryGetValue(pieceNames[j][i], out var twin) && !piece.twins.Contains(twin)) piece.twins.Add(twin);
            }
            c.UpdateClothes();
        }
    }

    // Depth first, parent before children, children in order; the first object with a name wins.
    private static void Collect(Transform t, HashSet<string> wanted, Dictionary<string, GameObject> found)
    {
        var name = t.GameObject.Name;
        if (wanted.Remove(name)) found[name] = t.GameObject;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), wanted, found);
    }

    private static bool TryPair(string s, int at, out int value) =>
        int.TryParse(s.AsSpan(at, 2), NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private void Search(Transform t) => Collect(t, objects, objectsFound);
}
