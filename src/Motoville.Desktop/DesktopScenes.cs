using Motoville.Engine.Core;
using Motoville.Engine.Raylib.Rendering.Demo;
using Motoville.Engine.Raylib.UI.Gallery;
using Motoville.Engine.Scenes;

namespace Motoville.Desktop;

/// <summary>Scenes of the desktop build beyond the game's own: a gallery of every UI control over a lit street.</summary>
internal static class DesktopScenes
{
    public const string Gallery = "Gallery";

    public static void Register(EngineContext context) =>
        context.Scenes.Register(new SceneDefinition(Gallery, ctx =>
        {
            RenderDemoScene.Build(ctx);
            UiGalleryScene.Build(ctx);
        }));
}
