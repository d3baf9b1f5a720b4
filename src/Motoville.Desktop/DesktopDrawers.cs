using Motoville.Engine.Core;
using Motoville.Engine.Raylib.Host;

namespace Motoville.Desktop;

/// <summary>What the window draws, in order.</summary>
internal static class DesktopDrawers
{
    public static IEnumerable<IFrameDrawer> Create(EngineContext context)
    {
        yield return new TitleOverlay();
    }
}
