namespace Motoville.Engine.Hosting;

/// <summary>Saves the current frame as PNG; only hosts with a window have one.</summary>
public interface IScreenshotTaker
{
    void TakeScreenshot(string path);
}
