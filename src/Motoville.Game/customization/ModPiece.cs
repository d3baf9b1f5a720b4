using Motoville.Engine.Core;
using Motoville.Engine.Graphics;
using Motoville.Engine.Maths;
using Motoville.Net;

namespace Motoville.Game.customization;

/// <summary>
/// One alternative part of a <see cref="Category"/> with its two replicated paints. Painting goes to this
/// renderer's own material instances, so one bike's paint never reaches another bike that shares the authored
/// material. The owner's preview paint stays local until <see cref="ColorsUpdate"/> publishes it.
/// </summary>
public sealed class ModPiece : NetworkBehaviour
{
    public string pieceName = "";
    public Texture? pieceImg;
    public readonly NetworkVariable<Color4> primary = Paint();
    public readonly NetworkVariable<Color4> secondary = Paint();
    public MaterialWithName PrimaryColor = new();
    public MaterialWithName SecondaryColor = new();
    public MeshRenderer? thisMr;

    /// <summary>Renderers shown, hidden and painted with this part (the front rim of a pair of rims).</summary>
    public List<Renderer> companions = new();

    private bool prepared;
    private bool subscribed;

    public ModPiece()
    {
        RegisterVariable("primary", primary);
        RegisterVariable("secondary", secondary);
    }

    /// <summary>A paint starts white and holds only colours with every channel in 0…1.</summary>
    private static NetworkVariable<Color4> Paint() => new NetworkVariable<Color4>(Color4.White).Validate(
        c => c.R is >= 0f and <= 1f && c.G is >= 0f and <= 1f && c.B is >= 0f and <= 1f && c.A is >= 0f and <= 1f,
        "with every channel within 0…1");

    /// <summary>True where this copy publishes: the owner of a spawned bike, or a bike off the network.</summary>
    public bool Publishes => Simulates;

    protected override void OnStart()
    {
        primary.OnValueChanged += OnPrimaryChanged;
        secondary.OnValueChanged += OnSecondaryChanged;
        subscribed = true;
        Prepare();
        if (Publishes)
        {
            if (PrimaryColor.enabled && PrimaryColor.material is { } p) primary.Value = p.MainColor;
            if (SecondaryColor.enabled && SecondaryColor.material is { } s) secondary.Value = s.MainColor;
        }
        else
        {
            // A copy made after its owner repainted shows the published paint at once.
            if (PrimaryColor.enabled) Paint(PrimaryColor, primary.Value);
            if (SecondaryColor.enabled) Paint(SecondaryColor, secondary.Value);
        }
    }

    protected override void OnDestroyed()
    {
        if (!subscribed) return;
        primary.OnValueChanged -= OnPrimaryChanged;
        secondary.OnValueChanged -= OnSecondaryChanged;
        subscribed = false;
    }

    /// <summary>
    /// Takes the renderer and its material instances; runs once, at start or earlier when the workshop reads a
    /// part that has not been shown yet.
    /// </summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        thisMr = GetComponent<MeshRenderer>();
        if (thisMr is null) return;
        Material?[]? instances = null;
        if (PrimaryColor.enabled) instances = Take(PrimaryColor, MaterialWithName.PrimaryName, instances);
        if (SecondaryColor.enabled) instances = Take(SecondaryColor, MaterialWithName.SecondaryName, instances);
        if (instances is null) return;
        foreach (var companion in companions)
            if (companion.Alive() is { } c) c.SharedMaterials = instances;
    }

    private Material?[] Take(MaterialWithName slot, string name, Material?[]? instances)
    {
        instances ??= thisMr!.Materials;
        slot.name = name;
        if (slot.index >= 0 && slot.index < instances.Length) slot.material = instances[slot.index];
        else Context.Log.Warning($"ModPiece '{pieceName}': material slot {slot.index} does not exist; {name} cannot be painted.");
        return instances;
    }

    /// <summary>Local preview of the primary paint; nothing is published.</summary>
    public void SetColorPrimary(Color4 color)
    {
        Prepare();
        Context.Log.Info("alterando a cor -> " + (PrimaryColor.material?.ToString() ?? "null"));
        Paint(PrimaryColor, color);
    }

    /// <summary>Local preview of the secondary paint; nothing is published.</summary>
    public void SetColorSecondary(Color4 color)
    {
        Prepare();
        Paint(SecondaryColor, color);
    }

    /// <summary>Publishes the current paint of every enabled material to the other peers.</summary>
    public void ColorsUpdate()
    {
        Prepare();
        if (!Publishes) return;
        if (PrimaryColor.enabled && PrimaryColor.material is { } p) primary.Value = p.MainColor;
        if (SecondaryColor.enabled && SecondaryColor.material is { } s) secondary.Value = s.MainColor;
    }

    /// <summary>The material the dropdown entry names: "Primary" the primary one, anything else the secondary.</summary>
    public Material? MaterialNamed(string? entry)
    {
        Prepare();
        return entry == MaterialWithName.PrimaryName ? PrimaryColor.material : SecondaryColor.material;
    }

    /// <summary>The colour the part shows: its material's, or the published one when it has no material yet.</summary>
    public Color4 ShownColour(bool primary)
    {
        var slot = primary ? PrimaryColor : SecondaryColor;
        return slot.material?.MainColor ?? (primary ? this.primary.Value : secondary.Value);
    }

    /// <summary>Shows or hides the part with its companions.</summary>
    public void Show(bool shown)
    {
        GameObject.SetActive(shown);
        foreach (var companion in companions)
            companion.Alive()?.GameObject.SetActive(shown);
    }

    private void OnPrimaryChanged(Color4 previous, Color4 current) => Paint(PrimaryColor, current);

    private void OnSecondaryChanged(Color4 previous, Color4 current) => Paint(SecondaryColor, current);

    private static void Paint(MaterialWithName slot, Color4 color)
    {
        if (slot.material is null) return;
        slot.material.MainColor = Sanitised(color, slot.material.MainColor);
    }

    /// <summary>A received colour kept inside 0…1; a channel that is not a number keeps the old value.</summary>
    public static Color4 Sanitised(Color4 c, Color4 fallback) => new(
        Channel(c.R, fallback.R), Channel(c.G, fallback.G), Channel(c.B, fallback.B), Channel(c.A, fallback.A));

    private static float Channel(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}
