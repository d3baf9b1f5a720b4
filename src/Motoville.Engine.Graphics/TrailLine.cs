using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// A line through a list of points drawn as a strip <see cref="Width"/> wide, flat on the ground by default
/// (rubber trails). The points are world positions unless <see cref="WorldSpace"/> is off.
/// </summary>
public sealed class TrailLine : Behaviour
{
    private readonly List<Vector3> points = new();
    private float width = 0.3f;

    /// <summary>Changes whenever the points or the look change.</summary>
    public int Version { get; private set; }

    public float Width
    {
        get => width;
        set { width = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The trail width is a finite size, 0 or more."); Version++; }
    }

    /// <summary>Colour at the first (oldest) point.</summary>
    public Color4 StartColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.85f);
    /// <summary>Colour at the last (newest) point.</summary>
    public Color4 EndColor { get; set; } = new(0.1f, 0.1f, 0.1f, 0.85f);

    /// <summary>One colour along the whole line.</summary>
    public Color4 Color
    {
        get => EndColor;
        set { StartColor = value; EndColor = value; }
    }

    public TrailAlignment Alignment { get; set; } = TrailAlignment.Ground;
    /// <summary>Lift above the points so a strip on the ground does not flicker with it.</summary>
    public float GroundOffset { get; set; } = 0.02f;
    public bool WorldSpace { get; set; } = true;
    /// <summary>Strip material; null draws the colours unlit, alpha blended.</summary>
    public Material? Material { get; set; }

    /// <summary>Number of points; a larger count adds points at the origin, a smaller one drops the newest.</summary>
    public int PositionCount
    {
        get => points.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A trail cannot have a negative number of points.");
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
            Version++;
        }
    }

    public Vector3 GetPosition(int index) => points[CheckIndex(index)];

    public void SetPosition(int index, Vector3 position)
    {
        points[CheckIndex(index)] = position;
        Version++;
    }

    /// <summary>Replaces every point; the count becomes the length of <paramref name="positions"/>.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        points.Clear();
        foreach (var p in positions) points.Add(p);
        Version++;
    }

    /// <inheritdoc cref="SetPositions(ReadOnlySpan{Vector3})"/>
    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(positions);
        points.Clear();
        for (int i = 0; i < positions.Count; i++) points.Add(positions[i]);
        Version++;
    }

    public void AddPosition(Vector3 position)
    {
        points.Add(position);
        Version++;
    }

    public void Clear()
    {
        points.Clear();
        Version++;
    }

    /// <summary>The points as stored (world space unless <see cref="WorldSpace"/> is off).</summary>
    public IReadOnlyList<Vector3> Positions => points;

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => WorldSpace ? points[index] : Transform.TransformPoint(points[index]);

    private int CheckIndex(int index)
    {
        if ((uint)index >= (uint)points.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {points.Count} points.");
        return index;
    }

    protected override void OnEnabled() => GraphicsWorld.Of(Context).Add(this);
    protected override void OnDisabled() => GraphicsWorld.Of(Context).Remove(this);
}
