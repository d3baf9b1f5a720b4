/*
 * Feeds raw gamepad state into the engine's input for five frames and checks the per-frame down,
 * held and up answers read back after each step.
 */
using Motoville.Engine.Input;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Input;

public class GamepadFrameTests
{
    // A pad reports Start held for three frames, then released: down on the first frame only, held for three,
    // up on the frame after.
    [Fact]
    public void A_pad_button_is_down_for_one_frame_held_while_pressed_and_up_once()
    {
        using var game = new TestInstance();
        var input = game.Context.Input;
        // Sized by the Count members, so the enum values can serve as indexes.
        var axes = new float[(int)GamepadAxis.Count];
        var buttons = new bool[(int)GamepadButton.Count];
        var seen = new List<(bool Down, bool Held, bool Up)>();
        for (int frame = 0; frame < 5; frame++)
        {
            buttons[(int)GamepadButton.Start] = frame < 3;
            axes[(int)GamepadAxis.LeftX] = frame * 0.25f;
            // The state has to be fed before Step, which turns it into the frame's edges.
            input.FeedGamepad(0, true, "pad", axes, buttons);
            game.Host.Step();
            var pad = input.Gamepad(0);
            seen.Add((pad.GetButtonDown(GamepadButton.Start), pad.GetButton(GamepadButton.Start), pad.GetButtonUp(GamepadButton.Start)));
            Assert.Equal(frame * 0.25f, pad.GetAxis(GamepadAxis.LeftX));
            Assert.True(pad.Connected);
        }
        // Frames 0 to 2 are pressed, so up comes on frame 3; frame 4 shows that it does not
        // repeat.
        Assert.Equal([(true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }
}
