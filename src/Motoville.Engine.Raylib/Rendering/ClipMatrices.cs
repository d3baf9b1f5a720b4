using System.Numerics;

namespace Motoville.Engine.Raylib.Rendering;

/// <summary>
/// Matrices for the window's right-handed clip space, in System.Numerics row-vector form. The game's world is
/// left-handed with +Z forward; <see cref="Mirror"/> after the view turns it into the window's −Z-forward view
/// space. The screen image is unchanged by the mirror, so front faces (clockwise from outside) stay clockwise on
/// screen; the renderer culls the window's "front" (counter-clockwise) faces instead of its back faces.
/// </summary>
internal static class ClipMatrices
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Perspective with depth −1…1, looking down −Z.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>Orthographic box with depth −1…1, looking down −Z.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / halfWidth;
        m.M22 = 1f / halfHeight;
        m.M33 = -2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    /// <summary>The window library reads matrices column by column: hand it the transpose.</summary>
    public static Matrix4x4 ForWindow(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
