using Motoville.Engine.Core;

namespace Motoville.Game.content.menu;

/// <summary>
/// The stacking of the menu's screens over the garage. The canvas draws its children in order and hands a touch to
/// the last control under it, so a screen moved to the end of the canvas draws above, and takes the clicks before,
/// every button of the garage, whichever builder made that button and in which order.
/// </summary>
public static class MenuLayers
{
    /// <summary>
    /// Moves <paramref name="bottomToTop"/> to the end of <paramref name="canvas"/>, the last one on top. A screen
    /// built inside a full-screen group of its builder (the room list's, beside its open button) is lifted out of it.
    /// </summary>
    public static void Stack(Transform canvas, IEnumerable<GameObject?> bottomToTop)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(bottomToTop);
        foreach (var screen in bottomToTop)
        {
            if (screen is null) continue;
            screen.Transform.SetParent(canvas, keepWorldPose: false);
            screen.Transform.SetAsLastSibling();
        }
    }
}
