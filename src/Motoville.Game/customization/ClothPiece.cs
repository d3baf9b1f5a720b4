using Motoville.Engine.Core;
using Motoville.Engine.Graphics;

namespace Motoville.Game.customization;

/// <summary>
/// One wearable piece of a clothes category and the texture it wears. The texture goes on this rider's own material
/// instances, so two riders on one machine never share a look by accident.
/// </summary>
public sealed class ClothPiece
{
    public string objectName = "";
    public GameObject? cloth;
    public List<Texture> textures = new();
    public int indexOfMaterialToChange;
    public int indexSelected;

    /// <summary>Copies of the piece worn by the same rider elsewhere (standing off the bike), dressed alike.</summary>
    public List<GameObject> twins = new();

    public void SelectTexture(int index)
    {
        indexSelected = textures.Count == 0 ? 0 : Math.Clamp(index, 0, textures.Count - 1);
        UpdateTexture();
    }

    public void IterateTexture(int amount)
    {
        indexSelected = Wrap(indexSelected + amount, textures.Count);
        UpdateTexture();
    }

    /// <summary>Puts the chosen texture on every renderer of the piece (a piece spans several body parts).</summary>
    public void UpdateTexture()
    {
        if (textures.Count == 0) return;
        var texture = textures[Math.Clamp(indexSelected, 0, textures.Count - 1)];
        Wear(cloth.Alive(), texture);
        foreach (var twin in twins) Wear(twin.Alive(), texture);
    }

    /// <summary>Shows or hides the piece and its twins.</summary>
    public void Show(bool shown)
    {
        cloth.Alive()?.SetActive(shown);
        foreach (var twin in twins) twin.Alive()?.SetActive(shown);
    }

    private void Wear(GameObject? piece, Texture texture)
    {
        if (piece is null) return;
        foreach (var renderer in piece.GetComponentsInChildren<Renderer>(true))
        {
            if (indexOfMaterialToChange < 0 || indexOfMaterialToChange >= renderer.MaterialCount) continue;
            var materials = renderer.Materials;
            if (materials[indexOfMaterialToChange] is { } m) m.MainTexture = texture;
            renderer.Materials = materials;
        }
    }

    /// <summary>Past the last entry comes the first; before the first, the last.</summary>
    public static int Wrap(int value, int count)
    {
        if (count <= 0) return 0;
        if (value > count - 1) return 0;
        if (value < 0) return count - 1;
        return value;
    }
}
