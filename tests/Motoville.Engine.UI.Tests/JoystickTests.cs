/*
 * Checks the on-screen joystick through simulated touches: how drag length becomes a value, what
 * release resets, and which finger owns the stick. Tests take a laid-out stick from the shared
 * helper, feed touches through the fixture, which runs a frame after each one, and then read the
 * stick's values.
 */
using System.Numerics;
using Motoville.Engine.UI;

namespace Motoville.Engine.UI.Tests;

public class JoystickTests
{
    private static TouchJoystick Stick(UiFixture f)
    {
        // A 200-unit stick reaches full deflection after 100 pixels of drag. Its touch area spans
        // x 0 to 800 and y 400 to 1080.
        var stick = UiFixture.At(UiFactory.CreateJoystick(f.Root, "Stick", 200f), 0f, 400f, 800f, 680f);
        stick.DeadZone = 0.1f;
        f.Step();
        return stick;
    }

    /// <summary>
    /// Screen y grows downwards but Vertical grows upwards, so a drag of (-60, 80) reads (-0.6,
    /// -0.8). The 300 pixel drag is capped at 1, and (5, 5) gives about 0.07, inside the 0.1 dead
    /// zone. A 50 pixel drag reads exactly 0.5, so the dead zone does not rescale larger values.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(0f, -50f, 0f, 0.5f)]
    [InlineData(-60f, 80f, -0.6f, -0.8f)]
    [InlineData(5f, 5f, 0f, 0f)]
    public void Values_follow_the_drag_from_where_the_touch_began(float dx, float dy, float h, float v)
    {
        using var f = new UiFixture();
        var stick = Stick(f);
        f.Down(4, 300f, 700f);
        f.Move(4, 300f + dx, 700f + dy);
        Assert.Equal(new Vector2(300f, 700f), stick.Background!.ScreenRect.Center);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.InRange(stick.Direction.Length(), 0f, 1.0001f);
    }

    [Fact]
    public void Release_zeroes_the_values_and_returns_the_stick_to_rest()
    {
        using var f = new UiFixture();
        var stick = Stick(f);
        var rest = stick.Background!.ScreenRect.Center;
        f.Down(1, 500f, 900f);
        f.Move(1, 600f, 900f);
        Assert.Equal(1f, stick.Horizontal, 3);
        f.Up(1);
        Assert.Equal(Vector2.Zero, stick.Direction);
        f.Step();
        Assert.Equal(rest, stick.Background.ScreenRect.Center);
    }

    [Fact]
    public void Touches_outside_the_area_do_not_move_it_and_a_second_finger_is_ignored()
    {
        using var f = new UiFixture();
        var stick = Stick(f);
        f.Down(1, 1500f, 200f);
        Assert.False(stick.IsHeld);
        f.Up(1);

        f.Down(2, 300f, 700f);
        f.Down(3, 500f, 700f);
        f.Move(3, 300f, 900f);
        // Finger 2 owns the stick, so finger 3 moving 200 pixels down must leave it at zero.
        Assert.Equal(Vector2.Zero, stick.Direction);
        f.Move(2, 300f, 600f);
        Assert.Equal(1f, stick.Vertical, 3);
    }

    [Fact]
    public void Stick_and_a_button_are_held_at_once()
    {
        using var f = new UiFixture();
        var stick = Stick(f);
        var gas = UiFixture.At(UiFactory.CreateButton(f.Root, "Gas", "+"), 1600f, 800f, 200f, 200f);
        f.Step();
        f.Down(1, 300f, 700f);
        f.Down(2, 1700f, 900f);
        f.Move(1, 250f, 700f);
        Assert.Equal(-0.5f, stick.Horizontal, 3);
        Assert.True(gas.IsHeld);
    }
}
