/*
 * Draws the title, and under it a progress bar with the current step, while the loading scene is
 * active. Draw works everything out again from the screen size on each call; the one thing kept
 * between calls is the LoadingProgress it found, which is dropped once another scene is active.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Raylib.Host;
using Motoville.Game.content.scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Motoville.Desktop;

/// <summary>The game's name over the first scene, and a bar with what is being got ready.</summary>
internal sealed class TitleOverlay : IFrameDrawer
{
    private LoadingProgress? progress;

    public void Draw(EngineContext context, int screenWidth, int screenHeight)
    {
        if (context.Scenes.ActiveSceneName != Motoville.Game.MotovilleGame.LoadingScene)
        {
            progress = null;
            return;
        }
        const string title = "MOTOVILLE";
        // At 1280x720 the title is 90 high, the bar is 426 by 8 at (427, 600), and the step text
        // is 18 high at y 574.
        int size = Math.Max(24, screenHeight / 8);
        int w = RL.MeasureText(title, size);
        RL.DrawText(title, (screenWidth - w) / 2 + 3, screenHeight / 6 + 3, size, new Color(0, 0, 0, 90));
        RL.DrawText(title, (screenWidth - w) / 2, screenHeight / 6, size, Color.White);

        // Searches only while nothing usable is cached; until an object is found, the title shows
        // without a bar.
        if (progress is null || !progress) progress = context.Objects.FindObjectOfType<LoadingProgress>();
        if (progress is null) return;
        int barWidth = screenWidth / 3, barHeight = Math.Max(6, screenHeight / 90);
        int x = (screenWidth - barWidth) / 2, y = screenHeight * 5 / 6;
        RL.DrawRectangle(x, y, barWidth, barHeight, new Color(0, 0, 0, 110));
        RL.DrawRectangle(x, y, (int)(barWidth * progress.Progress), barHeight, Color.White);
        int textSize = Math.Max(12, screenHeight / 40);
        string step = progress.Step + "...";
        RL.DrawText(step, (screenWidth - RL.MeasureText(step, textSize)) / 2, y - textSize - 8, textSize, Color.White);
    }

    public void Dispose() { }
}
