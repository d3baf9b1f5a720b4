namespace Motoville.Engine.Input;

/// <summary>One gamepad's axes and buttons for the current frame.</summary>
public sealed class GamepadState
{
    internal readonly float[] Axes = new float[(int)GamepadAxis.Count];
    internal readonly bool[] Buttons = new bool[(int)GamepadButton.Count];
    internal readonly bool[] PreviousButtons = new bool[(int)GamepadButton.Count];

    // What the device reported since the last frame; the frame takes it over at its start, so a press reads as
    // down for exactly one frame.
    internal readonly float[] FedAxes = new float[(int)GamepadAxis.Count];
    internal readonly bool[] FedButtons = new bool[(int)GamepadButton.Count];
    internal bool FedConnected;
    internal string FedName = string.Empty;

    public bool Connected { get; internal set; }
    public string Name { get; internal set; } = string.Empty;

    public float GetAxis(GamepadAxis axis) => Axes[(int)axis];
    public bool GetButton(GamepadButton b) => Buttons[(int)b];
    public bool GetButtonDown(GamepadButton b) => Buttons[(int)b] && !PreviousButtons[(int)b];
    public bool GetButtonUp(GamepadButton b) => !Buttons[(int)b] && PreviousButtons[(int)b];
}
