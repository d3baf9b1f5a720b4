using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Maths;

namespace Motoville.Engine.Graphics;

/// <summary>
/// A view into the scene from its object's pose, looking along +Z. Only cameras on active objects draw; of
/// those the one with the highest <see cref="Depth"/> fills the screen. The main camera is the one tagged "MainCamera".
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClip = 0.3f;
    private float farClip = 1000f;

    /// <summary>The main camera of the instance running on this thread, or null.</summary>
    public static Camera? Main => EngineContext.HasCurrent ? EngineContext.Current.GetSystem<GraphicsWorld>()?.MainCamera : null;

    /// <summary>Vertical field of view in degrees, 1…179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = value is >= 1f and <= 179f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The field of view is 1…179 degrees.");
    }

    /// <summary>Nearest drawn distance; positive and below <see cref="FarClip"/>.</summary>
    public float NearClip
    {
        get => nearClip;
        set => nearClip = value > 0f && value < farClip && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"The near clip distance is positive and below the far clip ({farClip}).");
    }

    /// <summary>Farthest drawn distance (the render distance); the fog is full here.</summary>
    public float FarClip
    {
        get => farClip;
        set => farClip = value > nearClip && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"The far clip distance is finite and beyond the near clip ({nearClip}).");
    }

    public Color4 ClearColor { get; set; } = new(0.74f, 0.86f, 0.97f);
    public CameraClear Clear { get; set; } = CameraClear.Sky;

    /// <summary>Among active cameras the highest depth draws to the screen.</summary>
    public float Depth { get; set; }

    /// <summary>Object layers drawn, one bit per <see cref="GameObject.Layer"/>; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public bool SeesLayer(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    /// <summary>World-to-view matrix (row-vector form): view space has +X right, +Y up, +Z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>
    /// Where a world point appears on a screen of the given size: x from the left and y from the top in pixels,
    /// z the distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float nx = v.X / (z * t * aspect), ny = v.Y / (z * t);
        return new Vector3((nx * 0.5f + 0.5f) * screenWidth, (0.5f - ny * 0.5f) * screenHeight, v.Z);
    }

    /// <summary><see cref="WorldToScreenPoint(Vector3, int, int)"/> on the instance's screen.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Context.Screen.Width, Context.Screen.Height);

    /// <summary>The ray from the camera through a screen point (pixels, y from the top).</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen, int screenWidth, int screenHeight)
    {
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = screenWidth / (float)Math.Max(1, screenHeight);
        float nx = screen.X / Math.Max(1, screenWidth) * 2f - 1f;
        float ny = 1f - screen.Y / Math.Max(1, screenHeight) * 2f;
        var local = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1f));
        return (Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    protected override void OnEnabled() => GraphicsWorld.Of(Context).Add(this);
    protected override void OnDisabled() => GraphicsWorld.Of(Context).Remove(this);
}
