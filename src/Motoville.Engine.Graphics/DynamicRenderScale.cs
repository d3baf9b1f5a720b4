namespace Motoville.Engine.Graphics;

/// <summary>
/// Lowers the 3D render scale while frames take longer than the frame budget and raises it again once they have
/// room to spare. Decides on the slow end of a window of recent frames, so one hitch does not move it, and waits for
/// a fresh window after every change so it does not chase its own effect. Does not allocate per frame.
/// </summary>
public sealed class DynamicRenderScale
{
    public const int WindowFrames = 30;
    public const float Step = 0.1f;
    // Over this share of the budget at the slow end of the window: too slow.
    public const float LowerAbove = 0.95f;
    // Under this share at the slow end: room to draw more pixels.
    public const float RaiseBelow = 0.7f;
    // Stretching a smaller image over the window costs something itself, so leaving full size goes straight to a
    // scale that halves the pixels, and coming back from there goes straight to full size.
    public const float FirstStep = 0.75f;

    private readonly float[] window = new float[WindowFrames];
    private readonly float[] sorted = new float[WindowFrames];
    private int count;

    public DynamicRenderScale(float minimum = QualitySettings.MinRenderScale)
    {
        Minimum = minimum;
        Scale = 1f;
    }

    public float Minimum { get; }

    /// <summary>The scale to draw the next frames at.</summary>
    public float Scale { get; private set; }

    /// <summary>Starts over at <paramref name="scale"/> with no frames counted.</summary>
    public void Reset(float scale)
    {
        Scale = Math.Clamp(scale, Minimum, 1f);
        count = 0;
    }

    /// <summary>
    /// Counts one frame's work (its time without waiting for the next frame) against the budget; the scale never
    /// rises above <paramref name="ceiling"/>. Returns true when the scale changed.
    /// </summary>
    public bool Report(double workMs, double budgetMs, float ceiling)
    {
        ceiling = Math.Clamp(ceiling, Minimum, 1f);
        if (Scale > ceiling)
        {
            Reset(ceiling);
            return true;
        }
        if (!double.IsFinite(workMs) || workMs < 0 || !(budgetMs > 0)) return false;
        window[count++] = (float)workMs;
        if (count < WindowFrames) return false;
        count = 0;
        Array.Copy(window, sorted, WindowFrames);
        Array.Sort(sorted);
        // The fourth-slowest of thirty: steady slowness, not a single hitch.
        double slow = sorted[WindowFrames - 4];
        float before = Scale;
        if (slow > budgetMs * LowerAbove) Scale = MathF.Max(Minimum, Scale >= 0.999f ? FirstStep : Quantise(Scale - Step));
        else if (slow < budgetMs * RaiseBelow) Scale = Scale >= FirstStep - 0.001f ? ceiling : MathF.Min(ceiling, Quantise(Scale + Step * 0.5f));
        return Scale != before;
    }

    private static float Quantise(float s) => MathF.Round(s * 20f) / 20f;
}
