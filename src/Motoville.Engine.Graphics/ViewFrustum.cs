using System.Numerics;

namespace Motoville.Engine.Graphics;

/// <summary>A camera's viewing volume, for sphere-against-frustum culling in view space.</summary>
public readonly struct ViewFrustum
{
    private readonly Matrix4x4 view;
    private readonly float near;
    private readonly float far;
    // Unit normals of the side planes in the XZ and YZ halves (x·cos − z·sin ≤ 0 is inside).
    private readonly float cosX, sinX, cosY, sinY;

    public ViewFrustum(Matrix4x4 view, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        this.view = view;
        this.near = near;
        this.far = far;
        float halfY = fieldOfViewDegrees * MathF.PI / 360f;
        float halfX = MathF.Atan(MathF.Tan(halfY) * aspect);
        cosX = MathF.Cos(halfX); sinX = MathF.Sin(halfX);
        cosY = MathF.Cos(halfY); sinY = MathF.Sin(halfY);
    }

    public static ViewFrustum Of(Camera camera, float aspect) =>
        new(camera.ViewMatrix, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>True when some of the sphere may be visible; <paramref name="viewDepth"/> is the centre's distance along the view.</summary>
    public bool SphereVisible(Vector3 centre, float radius, out float viewDepth)
    {
        var v = Vector3.Transform(centre, view);
        viewDepth = v.Z;
        if (v.Z + radius < near || v.Z - radius > far) return false;
        if (MathF.Abs(v.X) * cosX - v.Z * sinX > radius) return false;
        if (MathF.Abs(v.Y) * cosY - v.Z * sinY > radius) return false;
        return true;
    }
}
