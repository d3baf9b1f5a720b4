using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Game.cameras;

/// <summary>
/// Drag look on the main camera: a drag on free screen space (a finger, or the mouse with its button held, that went
/// down where no control is) turns the view; a pointer merely moving, or a drag on the joystick or a button, does
/// not. Runs after the chase camera so the turned view is what gets drawn; while a drag is in progress the chase
/// stops swinging the heading back behind the bike.
/// </summary>
public sealed class MotoPerfectMouseLook : Behaviour
{
    /// <summary>Accumulated look offset in degrees: x yaw, y pitch.</summary>
    public Vector2 _mouseAbsolute;

    /// <summary>Smoothed input of the last frame.</summary>
    public Vector2 _smoothMouse;

    /// <summary>Total range of the offset per axis; 360 or more leaves the axis free.</summary>
    public Vector2 clampInDegrees = new(360f, 180f);

    public Vector2 sensitivity = new(2f, 2f);

    /// <summary>Larger is smoother.</summary>
    public Vector2 smoothing = new(3f, 3f);

    /// <summary>Base orientation (x pitch, y yaw) the offset is applied to.</summary>
    public Vector2 targetDirection;

    public Vector2 targetCharacterDirection;

    /// <summary>True while a look drag is in progress.</summary>
    public bool movement;

    /// <summary>Drop the offset as soon as the input is still.</summary>
    public bool autoRotate;

    /// <summary>After the chase camera.</summary>
    public override int AfterFrameOrder => FrameOrder.AfterFrame.CameraLook;

    protected override void OnStart()
    {
        var e = Rotations.ToEuler(Transform.LocalRotation);
        targetDirection = new Vector2(e.X, e.Y);
    }

    /// <summary>Pointer movement per unit of look input, as the engine's "Mouse X" and "Mouse Y" axes scale it.</summary>
    public const float PixelsToLook = 0.1f;

    private const int NoFinger = int.MinValue;
    private int lookFinger = NoFinger;

    /// <summary>The finger of the look drag in progress, if any.</summary>
    public bool IsDragging => lookFinger != NoFinger;

    protected override void OnAfterFrame() => Look(DragDelta());

    /// <summary>This frame's movement of the look drag, in look units ("Mouse Y" up positive).</summary>
    private Vector2 DragDelta()
    {
        var touches = Context.Input.Touches;
        var ui = UiSystem.Find(Context);
        var moved = Vector2.Zero;
        bool held = false;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                if (lookFinger == NoFinger && (ui is null || !ui.IsOverUi(t.Position))) { lookFinger = t.FingerId; held = true; }
                continue;
            }
            if (t.FingerId != lookFinger) continue;
            moved = t.DeltaPosition;
            held = t.Phase != TouchPhase.Ended;
        }
        if (!held) lookFinger = NoFinger;
        return new Vector2(moved.X * PixelsToLook, -moved.Y * PixelsToLook);
    }

    /// <summary>One frame of look with this frame's raw pointer movement.</summary>
    public void Look(Vector2 raw)
    {
        var b = Rotations.FromEuler(targetDirection.X, targetDirection.Y, 0f);
        var d = raw * sensitivity * smoothing;

        _smoothMouse.X += (d.X - _smoothMouse.X) * MathX.Clamp01(1f / smoothing.X);
        _smoothMouse.Y += (d.Y - _smoothMouse.Y) * MathX.Clamp01(1f / smoothing.Y);
        _mouseAbsolute += _smoothMouse;

        bool still = _smoothMouse.LengthSquared() < 1e-10f;
        if (still && autoRotate)
        {
            var e = Rotations.ToEuler(Transform.LocalRotation);
            targetDirection = new Vector2(e.X, e.Y);
            _mouseAbsolute = Vector2.Zero;
            movement = false;
            return;
        }

        // Before the first drag there is nothing to show: the chase camera keeps the view. (With auto-rotate the
        // branch above already keeps the base orientation on the live view, so the first drag starts from it.)
        if (still && !movement && _mouseAbsolute == Vector2.Zero) return;

        movement = true;
        if (clampInDegrees.X < 360f) _mouseAbsolute.X = MathX.Clamp(_mouseAbsolute.X, -clampInDegrees.X * 0.5f, clampInDegrees.X * 0.5f);
        if (clampInDegrees.Y < 360f) _mouseAbsolute.Y = MathX.Clamp(_mouseAbsolute.Y, -clampInDegrees.Y * 0.5f, clampInDegrees.Y * 0.5f);

        var pitch = Rotations.FromAxisAngle(Rotations.Right(b), -_mouseAbsolute.Y);
        Transform.LocalRotation = pitch * b;
        var up = Transform.InverseTransformDirection(Vector3.UnitY);
        Transform.LocalRotation = Transform.LocalRotation * Rotations.FromAxisAngle(up, _mouseAbsolute.X);
    }
}
