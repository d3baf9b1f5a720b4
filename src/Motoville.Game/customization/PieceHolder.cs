/*
 * Fits the part of one workshop list entry and points the dropdown and colour picker at that
 * part's paintable materials. SetPiece does it all in one pass, from the category's active index
 * to the highlight in OficinaMenu, using the fields that OficinaMenu.GetPieces filled in. The part
 * picked last is shared by all entries, so its ColorsUpdate runs before another takes its place.
 */
using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.customization;

/// <summary>A part entry of the workshop list: fits its part for everyone and readies the paint controls.</summary>
public sealed class PieceHolder : Behaviour
{
    private static readonly InstanceStatic<ModPiece> LastPieceSlot = new();

    public ModPiece? piece;
    public Category? thisCategory;
    public int index;

    /// <summary>The part picked last; a destroyed one reads as unset.</summary>
    public static ModPiece? lastPiece { get => LastPieceSlot.Value; set => LastPieceSlot.Value = value; }

    public void SetPiece()
    {
        var part = piece.Alive();
        var category = thisCategory.Alive();
        if (part is null || category is null) return;
        lastPiece?.ColorsUpdate();
        category.active.Value = index;

        part.Prepare();
        var options = new List<string>(2);
        if (part.PrimaryColor.enabled) options.Add(part.PrimaryColor.name);
        if (part.SecondaryColor.enabled) options.Add(part.SecondaryColor.name);
        OficinaDropdownController.Instance?.SetOptions(options, part);

        var selector = OficinaMenu.Instance?.ColorSelector.Alive();
        if (options.Count > 0 && selector is not null)
        {
            var picker = selector.GetComponentInChildren<ColorPicker>(true);
            // SetOptions has just selected entry 0, so GetValue names the first enabled colour:
            // the secondary one if the primary is disabled. Without a dropdown, options[0] gives
            // the same name.
            var material = part.MaterialNamed(OficinaDropdownController.Instance?.GetValue() ?? options[0]);
            if (picker is not null && material is not null)
            {
                picker.SetColor(material.MainColor, notify: false);
                picker.StartingColor = material.MainColor;
            }
        }
        selector?.SetActive(options.Count > 0);
        lastPiece = part;
        OficinaMenu.Instance?.MarkFitted(this);
    }
}
