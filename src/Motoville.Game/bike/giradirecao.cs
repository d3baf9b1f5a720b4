using Motoville.Engine.Core;
using Motoville.Engine.Maths;
using Motoville.Game.menus.settings;

namespace Motoville.Game.bike;

/// <summary>
/// Rider input on the locally owned bike: reads the touch buttons (or their keys) and the floating joystick every
/// frame and writes the controller's smoothed axes, the replicated lean and the wheelie request. The control mode
/// (joystick or buttons) is remembered under "jm".
/// </summary>
public sealed class giradirecao : Behaviour
{
    public fisicaandamoto? fisicaandamoto;
    public butoesdoandroid? forward;
    public butoesdoandroid? backward;
    public butoesdoandroid? left;
    public butoesdoandroid? right;
    public butoesdoandroid? wheelie;
    public butoesdoandroid? wheelie1;
    public RideJoystick? joystick;
    public bool isJoystick;

    private ICrashStatus? crash;

    public const string BackwardTag = "Backward";
    public const string LeftTag = "Left";
    public const string RightTag = "Right";

    protected override void OnStart()
    {
        backward = FindTagged(BackwardTag);
        left = FindTagged(LeftTag);
        right = FindTagged(RightTag);
        fisicaandamoto = GetComponent<fisicaandamoto>();
        crash = GetComponent<ICrashStatus>();
        joystick = Context.Objects.FindObjectOfType<RideJoystick>(true);

        bool mode = Context.Settings.GetInt(SettingsKeys.Jm, SettingsKeys.JmDefault) == 1;
        var owner = fisicaandamoto.Owner;
        var target = owner?.GetComponent<giradirecao>();
        // A copy that is not the local rider's bike leaves the shared controls alone.
        if (target is not null) target.ChangeControllerMode(mode);
        else if (owner is null && fisicaandamoto is not null && fisicaandamoto.Simulates) ChangeControllerMode(mode);
    }

    // The controls of the mode not in use are hidden, and still belong to this bike.
    private butoesdoandroid? FindTagged(string tag) => Context.Objects.FindWithTagIncludingInactive(tag)?.GetComponent<butoesdoandroid>();

    /// <summary>Switches between joystick (true) and button (false) steering, shows the matching controls and stores the choice.</summary>
    public void ChangeControllerMode(bool mode)
    {
        isJoystick = mode;
        joystick.Alive()?.GameObject.SetActive(mode);
        left.Alive()?.GameObject.SetActive(!mode);
        right.Alive()?.GameObject.SetActive(!mode);
        wheelie.Alive()?.GameObject.SetActive(!mode);
        Context.Settings.SetInt(SettingsKeys.Jm, mode ? 1 : 0);
    }

    /// <summary>The axis smoother: moves <paramref name="axis"/> toward the instruction and returns it.</summary>
    public float MobileInput(int instruction, ref float axis, float sensitivity, float gravity, bool isRaw)
    {
        axis = AxisSmoother.Step(instruction, axis, sensitivity, gravity, isRaw, Context.Clock.DeltaTime);
        return axis;
    }

    protected override void OnFrame()
    {
        var bike = fisicaandamoto;
        if (bike is null || bike.IsDestroyed || !bike.Simulates) return;
        float dt = Context.Clock.DeltaTime;

        // Nobody on the seat to ride it: no throttle, and the steering is left to the side stand.
        if (crash is not null && !crash.onBike)
        {
            bike.customAccelerationAxis = 0f;
            bike.rawCustomAccelerationAxis = 0f;
            bike.wheelieInput = false;
            return;
        }

        if (isJoystick)
        {
            int drive = Value(forward) + Value(backward);
            MobileInput(drive, ref bike.customAccelerationAxis, 1f, 1f, false);
            bike.rawCustomAccelerationAxis = 2f * drive;
            float h = joystick is not null && !joystick.IsDestroyed ? joystick.Horizontal : 0f;
            float v = joystick is not null && !joystick.IsDestroyed ? joystick.Vertical : 0f;
            bike.customLeanAxis.Value += (h - bike.customLeanAxis.Value) * MathX.Clamp01(dt * 3f);
            bike.customSteerAxis += (h - bike.customSteerAxis) * MathX.Clamp01(dt * 6f);
            // Read on a wheelie too: holding the control is what keeps the front up.
            bike.wheelieInput = v < -0.5f;
            return;
        }

        int steer = Value(left) + Value(right);
        MobileInput(steer, ref bike.customSteerAxis, bike.steerControls.X, bike.steerControls.Y, false);
        int throttle = Value(forward) + Value(wheelie1) + Value(backward);
        MobileInput(throttle, ref bike.customAccelerationAxis, 1f, 1f, false);
        float lean = bike.customLeanAxis.Value;
        MobileInput(steer, ref lean, bike.steerControls.X, bike.steerControls.Y, false);
        bike.rawCustomAccelerationAxis = 2f * throttle;
        bike.wheelieInput = Value(wheelie) != 0;
        bike.customLeanAxis.Value = lean;
    }

    private static int Value(butoesdoandroid? button) => button is not null && !button.IsDestroyed ? button.buttonPressed : 0;
}
