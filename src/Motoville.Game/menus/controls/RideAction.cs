namespace Motoville.Game.menus.controls;

/// <summary>Everything a rider can do from a key or a gamepad during a ride, in the order the controls screen lists them.</summary>
public enum RideAction
{
    None = -1,
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    Wheelie,
    SecondThrottle,
    Skid,
    ExhaustEffect,
    ExhaustCut,
    Camera,
    ControlMode,
    Settings,
    Help,
    Respawn,
    GetOnOff,
    Siren,
    StuntNone,
    Stunt1,
    Stunt2,
    Stunt3,
    Stunt4,
    Stunt5,
    Count,
}
