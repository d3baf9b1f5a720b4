using Motoville.Engine.Core;

namespace Motoville.Engine.Raylib.Host;

/// <summary>Something the window draws every frame, in the order the drawers were given (3D scene, then UI).</summary>
public interface IFrameDrawer : IDisposable
{
    void Draw(EngineContext context, int screenWidth, int screenHeight);
}
