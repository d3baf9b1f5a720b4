namespace Motoville.Engine.Input;

/// <summary>Sticks in −1…1 (down and right positive as the device reports them), triggers in 0…1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    Count,
}
