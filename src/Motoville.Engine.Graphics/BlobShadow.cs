using System.Numerics;
using Motoville.Engine.Core;

namespace Motoville.Engine.Graphics;

/// <summary>
/// A soft dark patch on the ground under a moving thing, drawn instead of its shadow-map shadow where the quality
/// level draws moving things as blobs (<see cref="QualitySettings.MovingShadowsAsBlobs"/>). Its owner places it
/// each frame (<see cref="Place"/>) or hides it; the renderers under its object then cast nothing into the map.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    private float radius = 0.4f;
    private float length = 0.4f;
    private float strength = 0.6f;

    /// <summary>Half its width across, in metres.</summary>
    public float Radius
    {
        get => radius;
        set => radius = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The radius is zero or more metres.");
    }

    /// <summary>Half its length along <see cref="Along"/>, in metres (equal to the radius for a round blob).</summary>
    public float Length
    {
        get => length;
        set => length = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The length is zero or more metres.");
    }

    /// <summary>Darkness at its centre, 0…1 (before the sun's shadow strength).</summary>
    public float Strength
    {
        get => strength;
        set => strength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : throw new ArgumentOutOfRangeException(nameof(value), value, "The strength is 0…1.");
    }

    /// <summary>Drawn this frame: placed on ground, not hidden.</summary>
    public bool Visible { get; private set; }

    /// <summary>The ground point it lies on.</summary>
    public Vector3 GroundPoint { get; private set; }

    /// <summary>The ground's up direction there (unit length).</summary>
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    /// <summary>The direction of its length, in the ground's plane (unit length).</summary>
    public Vector3 Along { get; private set; } = Vector3.UnitZ;

    /// <summary>Lays it on the ground at <paramref name="point"/>, stretched along <paramref name="along"/> (any
    /// direction: it is flattened onto the ground). Values that are not finite hide it.</summary>
    public void Place(Vector3 point, Vector3 normal, Vector3 along)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z) || !(normal.LengthSquared() > 1e-8f) || !float.IsFinite(normal.LengthSquared()))
        {
            Hide();
            return;
        }
        normal = Vector3.Normalize(normal);
        var flat = along - normal * Vector3.Dot(along, normal);
        if (!(flat.LengthSquared() > 1e-8f) || !float.IsFinite(flat.LengthSquared()))
        {
            // Straight up or down: any direction in the plane will do.
            flat = Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        GroundPoint = point;
        GroundNormal = normal;
        Along = Vector3.Normalize(flat);
        Visible = true;
    }

    /// <summary>Nothing to lie on (nothing below, or too high above it).</summary>
    public void Hide() => Visible = false;

    protected override void OnEnabled() => GraphicsWorld.Of(Context).Add(this);
    protected override void OnDisabled() => GraphicsWorld.Of(Context).Remove(this);
}
