using System.Numerics;

namespace Motoville.Engine.Input;

/// <summary>The drawing surface's size in pixels; headless instances keep 1280×720.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Stored-setting keys of the window's state, kept by the window host between runs.</summary>
    public const string FullscreenKey = "Fullscreen";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";

    /// <summary>Whether the game wants the window to fill the screen; the window host follows it (F11 flips it).</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Whether the host can show the game full screen (false headless).</summary>
    public bool CanGoFullscreen { get; set; }

    /// <summary>The UI's landscape reference resolution.</summary>
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>Maps a point given in reference coordinates onto the screen (per-axis stretch).</summary>
    public Vector2 ReferenceToScreen(Vector2 reference) =>
        new(reference.X * Width / ReferenceResolution.X, reference.Y * Height / ReferenceResolution.Y);
}
