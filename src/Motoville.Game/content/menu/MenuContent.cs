using Motoville.Engine.Core;
using Motoville.Engine.Scenes;
using Motoville.Game.menus.settings;

namespace Motoville.Game.content.menu;

/// <summary>Registers the menu scene in the build list (call it right after the loading scene) and the stored settings.</summary>
public static class MenuContent
{
    public const string MenuScene = "Menu";

    public static void Register(EngineContext ctx)
    {
        ctx.Scenes.Register(new SceneDefinition(MenuScene, MenuSceneBuilder.Build));
        StoredSettingsSystem.Install(ctx);
    }
}
