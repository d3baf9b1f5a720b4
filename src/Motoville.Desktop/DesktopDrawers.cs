using Motoville.Engine.Core;
using Motoville.Engine.Raylib.Host;
using Motoville.Engine.Raylib.Rendering;
using Motoville.Engine.Raylib.UI;

namespace Motoville.Desktop;

/// <summary>What the window draws, in order: the 3D scene, the UI, then the title over the first scene.</summary>
internal static class DesktopDrawers
{
    public static IEnumerable<IFrameDrawer> Create(EngineContext context)
    {
        yield return new SceneRenderer();
        yield return new UiRenderer();
        yield return new TitleOverlay();
    }
}
