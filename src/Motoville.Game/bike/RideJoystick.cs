using System.Numerics;
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;

namespace Motoville.Game.bike;

/// <summary>
/// The ride's floating joystick as the input component reads it: the touch stick, or else the keys (A/D and the
/// side arrows push it sideways, Space pulls it down) or a gamepad's left stick, so keyboard and pad riders can
/// ride in joystick mode too. Values lie in −1…1, right and up positive.
/// </summary>
public sealed class RideJoystick : Behaviour
{
    public KeyCode[] leftKeys = [KeyCode.A, KeyCode.LeftArrow];
    public KeyCode[] rightKeys = [KeyCode.D, KeyCode.RightArrow];
    public KeyCode[] downKeys = [KeyCode.Space];
    public KeyCode[] upKeys = [];

    /// <summary>Gamepad stick deflection below this reads as 0.</summary>
    public float padDeadZone = 0.15f;

    private TouchJoystick? stick;
    private Vector2 value;
    private bool showingKeys;

    public float Horizontal => value.X;
    public float Vertical => value.Y;

    /// <summary>The touch stick under this component.</summary>
    public TouchJoystick? Stick => stick ??= GetComponent<TouchJoystick>();

    protected override void OnAwake() => stick = GetComponent<TouchJoystick>();

    protected override void OnFrame() => value = Read();

    protected override void OnDisabled()
    {
        value = Vector2.Zero;
        showingKeys = false;
    }

    private Vector2 Read()
    {
        var touch = Stick;
        if (touch is not null && touch.IsHeld) { showingKeys = false; return touch.Direction; }

        var input = Context.Input;
        var keys = new Vector2(Axis(input, leftKeys, rightKeys), Axis(input, downKeys, upKeys));
        var pad = PadStick(input);
        // Keys push each axis fully (steer and wheelie at once); a pad stick stays inside its circle.
        var v = keys != Vector2.Zero ? keys : pad.LengthSquared() > 1f ? Vector2.Normalize(pad) : pad;
        ShowHandle(touch, v);
        return v;
    }

    private static float Axis(InputState input, KeyCode[] negative, KeyCode[] positive)
    {
        float v = 0f;
        foreach (var k in negative) if (input.GetKey(k)) { v -= 1f; break; }
        foreach (var k in positive) if (input.GetKey(k)) { v += 1f; break; }
        return v;
    }

    private Vector2 PadStick(InputState input)
    {
        if (input.GameplayBlocked) return Vector2.Zero;
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (!pad.Connected) continue;
            // Pads report down as positive; the joystick reads up as positive.
            var v = new Vector2(pad.GetAxis(GamepadAxis.LeftX), -pad.GetAxis(GamepadAxis.LeftY));
            if (v.Length() >= padDeadZone) return v;
        }
        return Vector2.Zero;
    }

    // The handle shows where keys or a pad push the stick, so the player sees what the bike is told.
    private void ShowHandle(TouchJoystick? touch, Vector2 v)
    {
        var handle = touch?.Handle;
        if (handle is null || handle.IsDestroyed) return;
        if (v == Vector2.Zero)
        {
            if (showingKeys) handle.Offset = Vector2.Zero;
            showingKeys = false;
            return;
        }
        var bg = touch!.Background;
        float radius = bg is not null && !bg.IsDestroyed ? MathF.Min(bg.Size.X, bg.Size.Y) * 0.5f : 100f;
        handle.Offset = new Vector2(v.X, -v.Y) * radius * MathX.Clamp01(touch.HandleRange);
        showingKeys = true;
    }
}
