using Motoville.Engine.Core;
using Motoville.Engine.UI;

namespace Motoville.Game.content.menu;

/// <summary>Keeps the settings' fullscreen toggle showing the window's state when F11 changes it.</summary>
public sealed class FullscreenToggleSync : Behaviour
{
    public Toggle? toggle;

    protected override void OnFrame()
    {
        if (toggle is not null && toggle.IsOn != Context.Screen.Fullscreen) toggle.SetIsOnQuietly(Context.Screen.Fullscreen);
    }
}
