using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics;

/// <summary>
/// The graphics quality levels of one instance — 0 high, 1 medium, 2 low — and what each one sets:
/// shadow map resolution and reach, soft shadow filtering, lighting detail, anti-aliasing, the particle budget and
/// how far small things (people, vehicles) keep their detail. Also the target frame rate that the window host
/// applies, and the render scale: the 3D image drawn at a share of the window's size and scaled up, fixed or
/// lowered on its own while frames run long.
/// </summary>
public sealed class QualitySettings
{
    public const float MinRenderScale = 0.5f;

    private static readonly string[] names = ["High", "Medium", "Low"];
    private static readonly int[] shadowMapSizes = [2048, 1024, 512];
    private static readonly float[] shadowDistances = [60f, 45f, 30f];
    private static readonly int[] antiAliasing = [4, 2, 0];
    private static readonly int[] particleBudgets = [4000, 2000, 800];
    private static readonly float[] detailDistanceScales = [1f, 0.75f, 0.5f];

    private int level;
    private int targetFrameRate = 60;
    private float renderScale = 1f;
    private bool dynamicResolution;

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
            // A level set from outside (the player's choice) ends any measurement.
            chooser = null;
            ApplyLevel(value);
        }
    }

    private void ApplyLevel(int value)
    {
        if (level == value) return;
        level = value;
        LevelChanged?.Invoke(value);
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

    /// <summary>Light worked out per vertex instead of per pixel (the low level): on flat-shaded shapes it looks the
    /// same but for the gloss, at a fraction of the cost on a software renderer.</summary>
    public bool VertexLighting => level == 2;

    /// <summary>Moving things cast no shadow-map shadow but lie on a <see cref="BlobShadow"/> (the low level): the map of
    /// the still town is then drawn only when it changes and sampled as it is, where a software renderer would wait
    /// every frame for a map drawn and read in the same frame.</summary>
    public bool MovingShadowsAsBlobs => level == 2;

    /// <summary>Multiplies the distances at which people and vehicles drop detail and stop being drawn.</summary>
    public float DetailDistanceScale => detailDistanceScales[level];

    /// <summary>Share of the window's width and height the 3D image is drawn at, <see cref="MinRenderScale"/>…1 (the UI always at full size).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Outside <see cref="MinRenderScale"/>…1, or not a number.</exception>
    public float RenderScale
    {
        get => renderScale;
        set
        {
            if (!(value >= MinRenderScale && value <= 1f))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The render scale is {MinRenderScale}…1.");
            renderScale = value;
            Dynamic.Reset(value);
        }
    }

    /// <summary>Lower the render scale (never above <see cref="RenderScale"/>) while frames run long, raise it back when they have room.</summary>
    public bool DynamicResolution
    {
        get => dynamicResolution;
        set
        {
            dynamicResolution = value;
            Dynamic.Reset(renderScale);
        }
    }

    /// <summary>The render scale to draw this frame at.</summary>
    public float EffectiveRenderScale => dynamicResolution && chooser is null ? Dynamic.Scale : renderScale;

    /// <summary>The governor behind <see cref="DynamicResolution"/>.</summary>
    public DynamicRenderScale Dynamic { get; } = new();

    /// <summary>Time one frame's work took (without waiting for the next frame), from the host that draws.</summary>
    public void ReportFrameWork(double milliseconds)
    {
        LastFrameWorkMs = milliseconds;
        if (chooser is { } c)
        {
            if (!c.Report(milliseconds, FrameBudgetMs)) return;
            ApplyLevel(c.Level);
            if (!c.Done) return;
            chooser = null;
            LevelChosen?.Invoke(c.Level, c.LastMeasuredMs);
            return;
        }
        if (dynamicResolution) Dynamic.Report(milliseconds, FrameBudgetMs, renderScale);
    }

    private QualityChooser? chooser;

    /// <summary>
    /// Chooses the level from the next frames drawn (see <see cref="QualityChooser"/>): starts at the lowest level,
    /// holds the render scale still meanwhile, and raises <see cref="LevelChosen"/> with the level and the work time
    /// measured there. Nothing happens where nothing is drawn (headless).
    /// </summary>
    public void ChooseFromMeasurement()
    {
        Level = LevelCount - 1;
        chooser = new QualityChooser(LevelCount);
        Dynamic.Reset(renderScale);
    }

    /// <summary>True while <see cref="ChooseFromMeasurement"/> is still measuring.</summary>
    public bool Choosing => chooser is not null;

    /// <summary>The level a measurement chose, and the slow-end frame work in milliseconds measured at it.</summary>
    public event Action<int, double>? LevelChosen;

    public double LastFrameWorkMs { get; private set; }

    /// <summary>Milliseconds a frame may take at the target frame rate (60 fps when unlimited).</summary>
    public double FrameBudgetMs => 1000.0 / (targetFrameRate > 0 ? targetFrameRate : 60);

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
