/*
 * Numbers pad buttons from zero, with Count last to size GamepadState's arrays.
 */
namespace Motoville.Engine.Input;

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Back, Start, Guide,
    LeftStick, RightStick,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}
