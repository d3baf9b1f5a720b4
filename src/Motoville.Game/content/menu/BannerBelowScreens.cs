using Motoville.Engine.Core;
using Motoville.Game.ads;

namespace Motoville.Game.content.menu;

/// <summary>
/// Puts the menu's banner ad away while a screen lies over the garage and brings it back when the screen closes.
/// The banner's canvas draws above every canvas of the scene, so over an open screen it would cover the screen's
/// own buttons and take their clicks.
/// </summary>
public sealed class BannerBelowScreens : Behaviour
{
    public Banner? banner;

    /// <summary>The screens the banner gives way to, while any of them is open.</summary>
    public List<GameObject?> screens = new();

    // After the frame's behaviours, so a screen opened in this frame is drawn without the banner over it.
    protected override void OnAfterFrame()
    {
        var canvas = banner.Alive()?.bannerView?.Canvas;
        if (canvas is null) return;
        bool covered = false;
        foreach (var screen in screens)
            if (screen.Alive()?.ActiveInHierarchy == true) { covered = true; break; }
        if (canvas.Enabled == covered) canvas.Enabled = !covered;
    }
}
