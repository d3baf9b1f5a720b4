using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Game.customization;

/// <summary>Moves colours between the workshop's colour picker and the materials of the part being painted.</summary>
public sealed class OficinaColorPickerController : Behaviour
{
    private static readonly InstanceStatic<OficinaColorPickerController> InstanceSlot = new();

    public ColorPicker? picker;

    public static OficinaColorPickerController? Instance => InstanceSlot.Value;

    protected override void OnAwake()
    {
        if (Instance is null) InstanceSlot.Value = this;
        picker ??= GetComponent<ColorPicker>();
        picker?.OnColorChanged.AddListener(ChangeColorFalse);
    }

    protected override void OnDestroyed() => picker?.OnColorChanged.RemoveListener(ChangeColorFalse);

    /// <summary>Shows the colour of the material that the dropdown entry at <paramref name="index"/> names.</summary>
    public void UpdateController(int index, ModPiece p)
    {
        var control = Context.Objects.FindObjectOfType<ColorPicker>(true);
        var material = p.MaterialNamed(OficinaDropdownController.Instance?.NameAt(index));
        if (control is null || material is null) return;
        control.SetColor(material.MainColor, notify: false);
        control.StartingColor = material.MainColor;
    }

    /// <summary>Every colour change in the picker: a local preview on the part, published later.</summary>
    public void ChangeColorFalse(Color4 color)
    {
        var dropdown = OficinaDropdownController.Instance;
        if (dropdown is null) return;
        var piece = dropdown.piece.Alive();
        if (piece is null) return;
        if (dropdown.GetValue() == MaterialWithName.PrimaryName) piece.SetColorPrimary(color);
        else piece.SetColorSecondary(color);
        if (picker is not null) picker.StartingColor = color;
    }
}
