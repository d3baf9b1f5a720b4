/*
 * Lets the player browse clothes in the menu and keeps the choice in the settings store. Browsing
 * alters just the shown pieces; SaveAll writes the choice and ResetAll reads it back. OnStart
 * publishes the list itself, from which each SkinController takes object names and textures when
 * it builds its rider's own table. What a rider wears comes from the settings, through
 * SkinController.Pack, so an unsaved choice does not reach the ride.
 */
using Motoville.Engine.Core;
using Motoville.Game.menus.settings;

namespace Motoville.Game.customization;

/// <summary>
/// The menu's clothes selector: browses, saves and resets the rider's clothes, stored per category, and publishes
/// the clothes table for the riders of the ride scene.
/// </summary>
public sealed class SkinSelector : Behaviour
{
    private static readonly InstanceStatic<List<SkinCustomization>> Published = new();

    public List<SkinCustomization> customizations = new();
    public int selected;
    public GameObject? salvarcompras;

    /// <summary>Raised after every change of what is shown, for the labels of the menu.</summary>
    public event Action? Changed;

    /// <summary>The published clothes table, or null before a selector has started.</summary>
    public static List<SkinCustomization>? Customizations { get => Published.Value; set => Published.Value = value; }

    protected override void OnStart()
    {
        foreach (var c in customizations)
        {
            c.log = text => Context.Log.Info(text);
            // SkinController finds a rider's pieces by these names, so they are taken from the
            // live objects before the table is published. A piece without a cloth object keeps the
            // name it has.
            foreach (var p in c.pieces)
                if (p.cloth.Alive() is { } cloth) p.objectName = cloth.Name;
        }
        Customizations = customizations;
        foreach (var c in customizations)
        {
            c.indexOfPiece = Context.Settings.GetInt(SettingsKeys.Cloth(c.name), 0);
            if (c.Chosen is { } chosen) chosen.indexSelected = Context.Settings.GetInt(SettingsKeys.Texture(c.name, Math.Max(0, c.indexOfPiece)), 0);
        }
        ResetAll();
    }

    public SkinCustomization? Current => customizations.Count == 0 ? null : customizations[Math.Clamp(selected, 0, customizations.Count - 1)];

    public void SelectCustomization(int index)
    {
        // With three categories, index 5 selects 2; an empty table selects 0.
        selected = customizations.Count == 0 ? 0 : Math.Clamp(index, 0, customizations.Count - 1);
        Changed?.Invoke();
    }

    public void IterateClothes(int amount)
    {
        Context.Log.Info(selected.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Current?.IterateClothes(amount);
        Changed?.Invoke();
    }

    public void IterateTextures(int amount)
    {
        Current?.Chosen?.IterateTexture(amount);
        salvarcompras.Alive()?.SetActive(true);
        Changed?.Invoke();
    }

    public void SaveAll()
    {
        var settings = Context.Settings;
        foreach (var c in customizations)
        {
            settings.SetInt(SettingsKeys.Cloth(c.name), c.indexOfPiece);
            // The texture key includes the piece index, so each piece remembers its own texture.
            // Only the chosen piece's is written; textures browsed on other pieces stay unsaved.
            if (c.Chosen is { } chosen) settings.SetInt(SettingsKeys.Texture(c.name, c.indexOfPiece), chosen.indexSelected);
        }
        salvarcompras.Alive()?.SetActive(false);
        Changed?.Invoke();
    }

    public void ResetAll()
    {
        var settings = Context.Settings;
        foreach (var c in customizations)
        {
            int p = Math.Max(0, settings.GetInt(SettingsKeys.Cloth(c.name), 0));
            int t = settings.GetInt(SettingsKeys.Texture(c.name, p), 0);
            // The piece has to be selected before its texture, because Chosen follows
            // indexOfPiece; the other way round, the texture would land on the piece shown before.
            c.SelectCloth(p);
            c.Chosen?.SelectTexture(t);
        }
        salvarcompras.Alive()?.SetActive(true);
        Changed?.Invoke();
    }
}
