/*
 * Supplies the factory key and gamepad bindings of the ride actions, and sorts actions by how they
 * may be bound. HelpBindings compares the live bindings with Keys and Pad to find the rows a
 * player has remapped. The range tests here, including the stunt keys, depend on the declaration
 * order of RideAction, so inserting or moving a member can change which actions they cover. Label
 * builds its text key from the member's name, so renaming a member changes the text looked up.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Game.bike;
using Motoville.Game.menus.texts;

namespace Motoville.Game.menus.controls;

/// <summary>What each ride action is called on the controls screen and its bindings on a fresh installation.</summary>
public static class RideActionDefaults
{
    /// <summary>
    /// Each array that Keys returns has this many entries, with KeyCode.None filling an unused
    /// slot.
    /// </summary>
    public const int KeySlots = 2;

    /// <summary>The action's name in the current language.</summary>
    public static string Label(EngineContext ctx, RideAction a) => Texts.Get(ctx, TextKeys.RideAction(a.ToString()));

    /// <summary>
    /// The stunt keys are computed by offset: Stunt3 lies two past Stunt1, so it gets the key code
    /// two past Alpha1. This needs Stunt1 to Stunt5 to stay consecutive. Each call builds a new
    /// array.
    /// </summary>
    public static KeyCode[] Keys(RideAction a) => a switch
    {
        RideAction.Throttle => [KeyCode.W, KeyCode.UpArrow],
        RideAction.Brake => [KeyCode.S, KeyCode.DownArrow],
        RideAction.SteerLeft => [KeyCode.A, KeyCode.LeftArrow],
        RideAction.SteerRight => [KeyCode.D, KeyCode.RightArrow],
        RideAction.Wheelie => [KeyCode.Space, KeyCode.None],
        RideAction.SecondThrottle => [KeyCode.Q, KeyCode.None],
        RideAction.Skid => [KeyCode.LeftShift, KeyCode.RightShift],
        RideAction.ExhaustEffect => [KeyCode.F, KeyCode.None],
        RideAction.ExhaustCut => [KeyCode.C, KeyCode.None],
        RideAction.Camera => [KeyCode.V, KeyCode.None],
        RideAction.ControlMode => [KeyCode.M, KeyCode.None],
        RideAction.Settings => [KeyCode.Tab, KeyCode.None],
        RideAction.Help => [KeyCode.H, KeyCode.None],
        RideAction.Respawn => [KeyCode.R, KeyCode.None],
        RideAction.GetOnOff => [KeyCode.Return, KeyCode.None],
        RideAction.Siren => [KeyCode.G, KeyCode.None],
        RideAction.StuntNone => [KeyCode.Alpha0, KeyCode.None],
        >= RideAction.Stunt1 and <= RideAction.Stunt5 => [KeyCode.Alpha1 + (a - RideAction.Stunt1), KeyCode.None],
        _ => [KeyCode.None, KeyCode.None],
    };

    /// <summary>Every ride action can take a gamepad input.</summary>
    public static bool PadBindable(RideAction a) => a is > RideAction.None and < RideAction.Count;

    /// <summary>Actions that happen once per press; a pad button bound to one presses the action's key for that frame.</summary>
    public static bool IsPressAction(RideAction a) => a is >= RideAction.Camera and <= RideAction.Siren;

    /// <summary>
    /// The sign of a threshold is the direction of the axis, so the two steering actions share
    /// LeftX at -0.35 and 0.35. Actions not listed, such as Help or Stunt2, start with no gamepad
    /// input. HelpBindings compares thresholds exactly while PadBindingText stores two decimals, so
    /// a default of 0.333 would return from storage as 0.33 and count as remapped.
    /// </summary>
    public static PadBinding Pad(RideAction a) => a switch
    {
        RideAction.Throttle => PadBinding.Axis(GamepadAxis.RightTrigger, 0.25f),
        RideAction.Brake => PadBinding.Axis(GamepadAxis.LeftTrigger, 0.25f),
        RideAction.SteerLeft => PadBinding.Axis(GamepadAxis.LeftX, -0.35f, GamepadButton.DpadLeft),
        RideAction.SteerRight => PadBinding.Axis(GamepadAxis.LeftX, 0.35f, GamepadButton.DpadRight),
        RideAction.Wheelie => PadBinding.Button(GamepadButton.South),
        RideAction.SecondThrottle => PadBinding.Button(GamepadButton.RightShoulder),
        RideAction.Skid => PadBinding.Button(GamepadButton.West),
        RideAction.Camera => PadBinding.Button(GamepadButton.RightStick),
        RideAction.Respawn => PadBinding.Button(GamepadButton.DpadDown),
        RideAction.GetOnOff => PadBinding.Button(GamepadButton.LeftStick),
        RideAction.Siren => PadBinding.Button(GamepadButton.LeftShoulder),
        RideAction.StuntNone => PadBinding.Button(GamepadButton.East),
        RideAction.Stunt1 => PadBinding.Button(GamepadButton.North),
        RideAction.Stunt4 => PadBinding.Button(GamepadButton.DpadUp),
        _ => PadBinding.None,
    };
}
