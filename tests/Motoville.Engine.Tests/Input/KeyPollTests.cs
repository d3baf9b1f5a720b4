using Motoville.Engine.Input;
using Motoville.Engine.Tests.Support;

namespace Motoville.Engine.Tests.Input;

public class KeyPollTests
{
    // A window polls once a frame: what it saw since the last poll (queued presses, state now) becomes the
    // frame's presses, held state and releases.
    [Theory]
    [InlineData(false, 0, false, 0, false, false)] // nothing happened
    [InlineData(false, 1, true, 1, true, false)]   // pressed and still held
    [InlineData(false, 1, false, 1, false, true)]  // tapped between two polls
    [InlineData(false, 3, false, 3, false, true)]  // three quick taps in one slow frame
    [InlineData(true, 0, false, 0, false, true)]   // released
    [InlineData(true, 1, true, 1, true, true)]     // released and pressed again
    [InlineData(true, 0, true, 0, true, false)]    // held on
    public void Polled_keys_keep_every_tap(bool wasDown, int presses, bool downNow, int framePresses, bool held, bool released)
    {
        using var game = new TestInstance();
        var input = game.Context.Input;
        if (wasDown)
        {
            input.FeedKey(KeyCode.Backspace, true);
            game.Host.Step();
        }
        Assert.Equal(downNow, input.FeedKeyPoll(KeyCode.Backspace, wasDown, presses, downNow));
        game.Host.Step();
        Assert.Equal(framePresses, input.GetTextKeyPresses(KeyCode.Backspace));
        Assert.Equal(framePresses > 0, input.GetTextKeyDown(KeyCode.Backspace));
        Assert.Equal(held, input.GetTextKey(KeyCode.Backspace));
        Assert.Equal(released, input.GetKeyUp(KeyCode.Backspace));
    }
}
