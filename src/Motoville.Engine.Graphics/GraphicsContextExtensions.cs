using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics;

public static class GraphicsContextExtensions
{
    /// <summary>The instance's <see cref="GraphicsWorld"/>, created on first use.</summary>
    public static GraphicsWorld Graphics(this EngineContext context) => GraphicsWorld.Of(context);
}
