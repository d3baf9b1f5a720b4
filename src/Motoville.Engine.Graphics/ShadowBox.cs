using System.Numerics;

namespace Motoville.Engine.Graphics;

/// <summary>
/// The part of the world a sun's shadow map covers: a box in the sun's frame (+Z along the light) given by its
/// centre there and its half sizes across. Boxes from <see cref="ShadowBox.Fit"/> move and grow in whole steps,
/// so one box holds for many frames and what it drew can be kept.
/// </summary>
public readonly record struct ShadowBox(Quaternion SunRotation, Vector3 LightCenter, float HalfWidth, float HalfHeight)
{
    // Steps per shadow distance that the box's size and position move by.
    public const int StepsPerDistance = 16;
    // Shadows are wanted on the ground and what stands on it: the view is cut to this height around the camera.
    public const float HeightAroundCamera = 14f;

    /// <summary>World-to-light view (row-vector form, left-handed like the world): the box's centre at the origin.</summary>
    public Matrix4x4 View => Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(SunRotation)) * Matrix4x4.CreateTranslation(-LightCenter);

    /// <summary>
    /// The box around what a camera sees from <paramref name="near"/> to <paramref name="distance"/>, its view cut
    /// to <see cref="HeightAroundCamera"/> above and below the camera, in a sun's frame. The sizes round up and the
    /// centre snaps to steps of a sixteenth of the distance with two steps of margin; <paramref name="previous"/> is
    /// kept while it still holds the view and is not much too big, so the box moves only every few metres.
    /// </summary>
    public static ShadowBox Fit(Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfViewDegrees, float aspect,
        float near, float distance, Quaternion sunRotation, ShadowBox? previous = null)
    {
        sunRotation = Quaternion.Normalize(sunRotation);
        var toLight = Quaternion.Inverse(sunRotation);
        float ty = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float tx = ty * aspect;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float lowY = cameraPosition.Y - HeightAroundCamera, highY = cameraPosition.Y + HeightAroundCamera;
        Span<float> depths = [near, distance];
        foreach (float z in depths)
            for (int sx = -1; sx <= 1; sx += 2)
                for (int sy = -1; sy <= 1; sy += 2)
                {
                    var world = cameraPosition + Vector3.Transform(new Vector3(sx * tx * z, sy * ty * z, z), cameraRotation);
                    world.Y = Math.Clamp(world.Y, lowY, highY);
                    var l = Vector3.Transform(world, toLight);
                    min = Vector3.Min(min, l);
                    max = Vector3.Max(max, l);
                }
        float step = MathF.Max(distance, 1f) / StepsPerDistance;
        var center = (min + max) * 0.5f;
        float needX = (max.X - min.X) * 0.5f, needY = (max.Y - min.Y) * 0.5f;
        if (previous is { } p && p.SunRotation == sunRotation
            && min.X >= p.LightCenter.X - p.HalfWidth && max.X <= p.LightCenter.X + p.HalfWidth
            && min.Y >= p.LightCenter.Y - p.HalfHeight && max.Y <= p.LightCenter.Y + p.HalfHeight
            && MathF.Abs(center.Z - p.LightCenter.Z) <= 4f * step
            && p.HalfWidth <= needX + 5f * step && p.HalfHeight <= needY + 5f * step)
            return p;
        center = new Vector3(MathF.Round(center.X / step) * step, MathF.Round(center.Y / step) * step, MathF.Round(center.Z / step) * step);
        // Half a step of snapping each way, and two steps so the box holds while the camera drifts within it.
        float halfWidth = MathF.Ceiling((needX + step * 2.5f) / step) * step;
        float halfHeight = MathF.Ceiling((needY + step * 2.5f) / step) * step;
        return new ShadowBox(sunRotation, center, halfWidth, halfHeight);
    }

    /// <summary>True when a world point lies inside the box across the light (any depth along it).</summary>
    public bool Covers(Vector3 world)
    {
        var l = Vector3.Transform(world, View);
        return MathF.Abs(l.X) <= HalfWidth && MathF.Abs(l.Y) <= HalfHeight;
    }
}
