namespace Motoville.Engine.Input;

/// <summary>Kinds of device a player last used; prompts and touch controls follow it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
