using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics;

/// <summary>
/// The graphics quality levels of one instance — 0 high, 1 medium, 2 low — and what each one sets:
/// shadow map resolution and reach, soft shadow filtering, anti-aliasing and the particle budget. Also the target
/// frame rate that the window host applies.
/// </summary>
public sealed class QualitySettings
{
    private static readonly string[] names = ["High", "Medium", "Low"];
    private static readonly int[] shadowMapSizes = [2048, 1024, 512];
    private static readonly float[] shadowDistances = [70f, 55f, 40f];
    private static readonly int[] antiAliasing = [4, 2, 0];
    private static readonly int[] particleBudgets = [4000, 2000, 800];

    private int level;
    private int targetFrameRate = 60;

    /// <summary>The settings of the instance running on this thread.</summary>
    public static QualitySettings Current => GraphicsWorld.Of(EngineContext.Current).Quality;

    public static IReadOnlyList<string> Names => names;
    public static int LevelCount => names.Length;

    /// <summary>0 high, 1 medium, 2 low.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not a level of the list.</exception>
    public int Level
    {
        get => level;
        set
        {
            if (value < 0 || value >= names.Length)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Quality levels are 0…{names.Length - 1} ({string.Join(", ", names)}).");
            if (level == value) return;
            level = value;
            LevelChanged?.Invoke(value);
        }
    }

    public void SetLevel(int value) => Level = value;

    public event Action<int>? LevelChanged;

    public string LevelName => names[level];

    /// <summary>Side of the square shadow map in texels.</summary>
    public int ShadowMapSize => shadowMapSizes[level];

    /// <summary>How far from the camera shadows are drawn, in metres.</summary>
    public float ShadowDistance => shadowDistances[level];

    /// <summary>Soft (filtered) shadows are allowed; the low level draws every shadow hard.</summary>
    public bool SoftShadows => level < 2;

    /// <summary>Samples per pixel of edge smoothing (0 = off).</summary>
    public int AntiAliasing => antiAliasing[level];

    /// <summary>Most particles alive at once across every emitter.</summary>
    public int ParticleBudget => particleBudgets[level];

    /// <summary>Frames per second the window host aims for; −1 for as fast as the display allows.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Zero, or below −1.</exception>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value == 0 || value < -1) throw new ArgumentOutOfRangeException(nameof(value), value, "The target frame rate is positive, or −1 for no limit.");
            targetFrameRate = value;
        }
    }
}
