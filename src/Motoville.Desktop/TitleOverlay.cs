using Motoville.Engine.Core;
using Motoville.Engine.Raylib.Host;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Motoville.Desktop;

/// <summary>The game's name over the first scene.</summary>
internal sealed class TitleOverlay : IFrameDrawer
{
    public void Draw(EngineContext context, int screenWidth, int screenHeight)
    {
        if (context.Scenes.ActiveSceneName != Motoville.Game.MotovilleGame.LoadingScene) return;
        const string title = "MOTOVILLE";
        int size = Math.Max(24, screenHeight / 8);
        int w = RL.MeasureText(title, size);
        RL.DrawText(title, (screenWidth - w) / 2 + 3, screenHeight / 6 + 3, size, new Color(0, 0, 0, 90));
        RL.DrawText(title, (screenWidth - w) / 2, screenHeight / 6, size, Color.White);
    }

    public void Dispose() { }
}
