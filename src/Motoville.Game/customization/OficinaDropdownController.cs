using Motoville.Engine.Core;
using Motoville.Engine.UI;
using Motoville.Game.menus.texts;

namespace Motoville.Game.customization;

/// <summary>
/// The workshop's material dropdown: lists the paintable materials of the part being painted. The entries are the
/// materials' names ("Primary", "Secondary"); the dropdown shows them in the player's language.
/// </summary>
public sealed class OficinaDropdownController : Behaviour
{
    private static readonly InstanceStatic<OficinaDropdownController> InstanceSlot = new();

    public Dropdown? dropdown;
    public ModPiece? piece;

    private readonly List<string> names = new();

    public static OficinaDropdownController? Instance => InstanceSlot.Value;

    public IReadOnlyList<string> Names => names;

    protected override void OnAwake()
    {
        if (Instance is null) InstanceSlot.Value = this;
        dropdown ??= GetComponent<Dropdown>();
        dropdown?.OnValueChanged.AddListener(SelectMaterial);
    }

    protected override void OnDestroyed() => dropdown?.OnValueChanged.RemoveListener(SelectMaterial);

    public void SetOptions(List<string> options, ModPiece piece)
    {
        this.piece = piece;
        names.Clear();
        names.AddRange(options);
        if (dropdown is null) return;
        dropdown.SetOptions(names.Select(Shown));
        dropdown.SetValueQuietly(0);
    }

    /// <summary>The name of the selected entry, or null while there is none.</summary>
    public string? GetValue()
    {
        if (names.Count == 0) return null;
        int i = dropdown?.SelectedIndex ?? 0;
        return names[Math.Clamp(i, 0, names.Count - 1)];
    }

    public void SelectMaterial(int index)
    {
        if (piece.Alive() is { } p) OficinaColorPickerController.Instance?.UpdateController(index, p);
    }

    /// <summary>The name of the entry at <paramref name="index"/>, or null.</summary>
    public string? NameAt(int index) => index >= 0 && index < names.Count ? names[index] : null;

    private string Shown(string name) => name switch
    {
        MaterialWithName.PrimaryName => Texts.Get(Context, TextKeys.WorkshopPrimary),
        MaterialWithName.SecondaryName => Texts.Get(Context, TextKeys.WorkshopSecondary),
        _ => name,
    };
}
