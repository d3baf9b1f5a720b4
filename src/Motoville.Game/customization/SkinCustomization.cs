/*
 * Keeps one clothes category's chosen index and makes the pieces follow it: both ways of choosing
 * end in UpdateClothes, which shows the chosen piece, hides the others and refreshes the chosen
 * one's texture.
 */
using Motoville.Engine.Core;

namespace Motoville.Game.customization;

/// <summary>One clothes category (helmet, jacket, …): its pieces and the chosen one.</summary>
public sealed class SkinCustomization
{
    public string name = "";
    public List<ClothPiece> pieces = new();
    public int indexOfPiece;

    /// <summary>Where the category logs, when it has somewhere to.</summary>
    public Action<string>? log;

    public ClothPiece? Chosen => pieces.Count == 0 ? null : pieces[Math.Clamp(indexOfPiece, 0, pieces.Count - 1)];

    public void SelectCloth(int index)
    {
        // Clamped because UpdateClothes compares the raw index: with three pieces, 7 becomes 2,
        // the piece Chosen also returns.
        indexOfPiece = pieces.Count == 0 ? 0 : Math.Clamp(index, 0, pieces.Count - 1);
        UpdateClothes();
    }

    public void IterateClothes(int amount)
    {
        indexOfPiece = ClothPiece.Wrap(indexOfPiece + amount, pieces.Count);
        UpdateClothes();
    }

    public void UpdateClothes()
    {
        for (int i = 0; i < pieces.Count; i++) pieces[i].Show(i == indexOfPiece);
        log?.Invoke(indexOfPiece.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Chosen?.UpdateTexture();
    }
}
