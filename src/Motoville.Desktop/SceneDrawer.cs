/*
 * Adapts a SceneRenderer to the host's frame drawer interface, passing on the context and screen
 * size. It owns the renderer and disposes it with itself.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Raylib.Host;
using Motoville.Engine.Raylib.Rendering;

namespace Motoville.Desktop;

/// <summary>Draws the 3D scene through the main camera.</summary>
internal sealed class SceneDrawer : IFrameDrawer
{
    private readonly SceneRenderer renderer = new();

    public void Draw(EngineContext context, int screenWidth, int screenHeight) => renderer.Render(context, screenWidth, screenHeight);

    public void Dispose() => renderer.Dispose();
}
