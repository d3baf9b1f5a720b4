using System.Numerics;
using System.Text;

namespace Motoville.Engine.Input;

/// <summary>
/// The instance's input for the current frame. Devices (the window, an input script, a test) feed events between
/// frames; <see cref="BeginFrame"/> turns them into this frame's held/down/up state, so a press and release inside one
/// frame is still seen as a press. The mouse is finger 0.
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;
    private const int KeyCount = (int)KeyCode.Count;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];
    private readonly int[] presses = new int[KeyCount];
    private readonly bool[] used = new bool[KeyCount];
    private readonly List<(KeyCode Key, bool Pressed)> keyEvents = new();
    private readonly Dictionary<int, PointerFeed> pointers = new();
    private readonly List<int> removeScratch = new();
    private readonly List<Touch> touches = new();
    private readonly StringBuilder typedPending = new();
    private readonly GamepadState[] gamepads = new GamepadState[MaxGamepads];
    private bool pointerActivity;
    private bool keyboardActivity;
    private Vector2 pendingDelta;
    private float pendingScroll;

    public InputState()
    {
        for (int i = 0; i < MaxGamepads; i++) gamepads[i] = new GamepadState();
    }

    private sealed class PointerFeed
    {
        public Vector2 Position;
        public Vector2 LastReported;
        public bool Down;
        public bool BeganPending;
        public bool EndPending;
        public bool Active;
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>
    /// True while a text field has the keyboard: gameplay key queries then read as released, so typing "w" in the
    /// chat does not open the throttle. The field itself reads keys through the text variants.
    /// </summary>
    public bool TextEntryActive { get; set; }

    /// <summary>
    /// While true (a pause menu is open), gameplay reads every key as released, as while typing; menus read
    /// the keys they need through the text-key calls.
    /// </summary>
    public bool GameplayBlocked { get; set; }

    private bool KeysBlocked => TextEntryActive || GameplayBlocked;

    public bool GetKey(KeyCode key) => !KeysBlocked && held[(int)key];
    public bool GetKeyDown(KeyCode key) => !KeysBlocked && down[(int)key] && !used[(int)key];
    public bool GetKeyUp(KeyCode key) => !KeysBlocked && up[(int)key];

    /// <summary>
    /// The press of <paramref name="key"/> this frame has done its work (the Return that ended a text edit): gameplay
    /// no longer sees it go down, so it does not also act on the ride. The text variants still see it.
    /// </summary>
    public void UseKeyDown(KeyCode key)
    {
        if (key is KeyCode.None or KeyCode.Count) return;
        if (down[(int)key]) used[(int)key] = true;
    }

    /// <summary>
    /// This frame sees <paramref name="key"/> go down without it being held, for another device standing in for it
    /// (a pad button bound to the key's action). The device in use does not change.
    /// </summary>
    public void InjectKeyDown(KeyCode key)
    {
        if (key is KeyCode.None or KeyCode.Count) return;
        down[(int)key] = true;
    }

    /// <summary>Key state for the focused text field, whatever <see cref="TextEntryActive"/> says.</summary>
    public bool GetTextKey(KeyCode key) => held[(int)key];
    public bool GetTextKeyDown(KeyCode key) => down[(int)key];

    /// <summary>How many times the key went down since the last frame (several quick taps inside one slow frame count each).</summary>
    public int GetTextKeyPresses(KeyCode key) => presses[(int)key];
    public bool AnyKey { get; private set; }

    /// <summary>Pointer movement this frame: "Mouse X" right positive, "Mouse Y" up positive, a tenth of a pixel per unit.</summary>
    public float GetAxisRaw(string axis) => axis switch
    {
        "Mouse X" => PointerDelta.X * 0.1f,
        "Mouse Y" => -PointerDelta.Y * 0.1f,
        "Mouse ScrollWheel" => ScrollDelta,
        _ => 0f,
    };

    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    public Vector2 MousePosition { get; private set; }
    public string InputString { get; private set; } = string.Empty;

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public GamepadState Gamepad(int index) => gamepads[index];

    /// <summary>The kind of device that gave the latest input (a touch or the mouse moving counts as the pointer).</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Counts changes of <see cref="LastDevice"/>, so readers can react to a change without comparing every frame.</summary>
    public int DeviceChanges { get; private set; }

    // ---- feeding (hosts, scripts, tests) ------------------------------------------------------

    public void FeedKey(KeyCode key, bool pressed)
    {
        if (key is KeyCode.None or KeyCode.Count) return;
        keyEvents.Add((key, pressed));
    }

    /// <summary>
    /// Feeds one key as a window polls it once a frame: <paramref name="pressesSincePoll"/> presses were queued by
    /// the window since the last poll and <paramref name="downNow"/> is its state now. Taps that began and ended
    /// between two polls are kept as a press and a release each. Returns the key's state for the next poll.
    /// </summary>
    public bool FeedKeyPoll(KeyCode key, bool wasDown, int pressesSincePoll, bool downNow)
    {
        bool isDown = wasDown;
        for (int n = 0; n < pressesSincePoll; n++)
        {
            if (isDown) FeedKey(key, false);
            FeedKey(key, true);
            isDown = true;
        }
        if (isDown != downNow) FeedKey(key, downNow);
        return downNow;
    }

    public void FeedPointerDown(int fingerId, Vector2 screenPosition)
    {
        var p = Pointer(fingerId);
        if (p.Down) return;
        p.Down = true;
        pointerActivity = true;
        p.BeganPending = true;
        p.Position = screenPosition;
        p.LastReported = screenPosition;
    }

    public void FeedPointerMove(int fingerId, Vector2 screenPosition)
    {
        var p = Pointer(fingerId);
        if (fingerId == 0) pendingDelta += screenPosition - p.Position;
        if (p.Position != screenPosition) pointerActivity = true;
        p.Position = screenPosition;
    }

    public void FeedPointerUp(int fingerId)
    {
        if (!pointers.TryGetValue(fingerId, out var p) || !p.Down) return;
        p.Down = false;
        p.EndPending = true;
    }

    /// <summary>Relative pointer motion without a position (a locked mouse).</summary>
    public void FeedPointerDelta(Vector2 delta) => pendingDelta += delta;

    public void FeedScroll(float amount) => pendingScroll += amount;

    public void FeedText(char c)
    {
        typedPending.Append(c);
        keyboardActivity = true;
    }

    public void FeedGamepad(int index, bool connected, string name, ReadOnlySpan<float> axes, ReadOnlySpan<bool> buttons)
    {
        var g = gamepads[index];
        g.FedConnected = connected;
        g.FedName = name;
        // A device's report is outside input: an axis that is not a number reads as centred, the rest within ±1.
        int n = Math.Min(axes.Length, g.FedAxes.Length);
        for (int i = 0; i < n; i++) g.FedAxes[i] = float.IsFinite(axes[i]) ? Math.Clamp(axes[i], -1f, 1f) : 0f;
        buttons[..Math.Min(buttons.Length, g.FedButtons.Length)].CopyTo(g.FedButtons);
    }

    /// <summary>Releases everything held (focus lost, script end).</summary>
    public void ReleaseAll()
    {
        for (int k = 1; k < KeyCount; k++) if (held[k]) keyEvents.Add(((KeyCode)k, false));
        foreach (var id in pointers.Keys) FeedPointerUp(id);
    }

    private PointerFeed Pointer(int id)
    {
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new PointerFeed();
        return p;
    }

    internal void BeginFrame()
    {
        Array.Clear(down);
        Array.Clear(up);
        Array.Clear(presses);
        Array.Clear(used);
        foreach (var (key, pressed) in keyEvents)
        {
            int k = (int)key;
            if (pressed && !held[k]) { down[k] = true; presses[k]++; }
            // Letting go is not using the keyboard (a key released as the player picks up a pad).
            keyboardActivity |= pressed;
            if (!pressed && held[k]) up[k] = true;
            held[k] = pressed;
        }
        keyEvents.Clear();
        bool any = false;
        for (int k = 1; k < KeyCount; k++) any |= held[k];
        AnyKey = any;

        foreach (var g in gamepads)
        {
            Array.Copy(g.Buttons, g.PreviousButtons, g.Buttons.Length);
            Array.Copy(g.FedButtons, g.Buttons, g.Buttons.Length);
            Array.Copy(g.FedAxes, g.Axes, g.Axes.Length);
            g.Connected = g.FedConnected;
            g.Name = g.FedName;
        }
        bool padActivity = false;
        foreach (var g in gamepads)
        {
            if (!g.Connected) continue;
            for (int b = 0; b < g.Buttons.Length; b++) padActivity |= g.Buttons[b] && !g.PreviousButtons[b];
            for (int a = 0; a < g.Axes.Length; a++) padActivity |= MathF.Abs(g.Axes[a]) > 0.5f;
        }
        // One device per frame: the pointer wins (a touch must bring the touch controls back), then keys.
        var device = pointerActivity ? InputDevice.Pointer : keyboardActivity ? InputDevice.Keyboard : padActivity ? InputDevice.Gamepad : LastDevice;
        if (device != LastDevice)
        {
            LastDevice = device;
            DeviceChanges++;
        }
        pointerActivity = false;
        keyboardActivity = false;

        PointerDelta = pendingDelta;
        pendingDelta = Vector2.Zero;
        ScrollDelta = pendingScroll;
        pendingScroll = 0;
        InputString = typedPending.Length == 0 ? string.Empty : typedPending.ToString();
        typedPending.Clear();

        touches.Clear();
        removeScratch.Clear();
        foreach (var (id, p) in pointers)
        {
            if (id == 0) MousePosition = p.Position;
            TouchPhase phase;
            if (p.BeganPending) { phase = TouchPhase.Began; p.BeganPending = false; p.Active = true; }
            else if (p.EndPending || (!p.Down && p.Active)) { phase = TouchPhase.Ended; }
            else if (!p.Active) continue;
            else phase = p.Position != p.LastReported ? TouchPhase.Moved : TouchPhase.Stationary;

            if (p.EndPending && phase == TouchPhase.Began)
            {
                // Pressed and released within one frame: report the press now, the end next frame.
                touches.Add(new Touch(id, p.Position, Vector2.Zero, TouchPhase.Began));
                p.LastReported = p.Position;
                continue;
            }
            var delta = p.Position - p.LastReported;
            touches.Add(new Touch(id, p.Position, delta, phase));
            p.LastReported = p.Position;
            if (phase == TouchPhase.Ended)
            {
                p.EndPending = false;
                p.Active = false;
            }
        }
        // Order by finger id so hit testing is deterministic (insertion sort: a handful of fingers, no allocation).
        for (int i = 1; i < touches.Count; i++)
        {
            var t = touches[i];
            int j = i - 1;
            while (j >= 0 && touches[j].FingerId > t.FingerId) { touches[j + 1] = touches[j]; j--; }
            touches[j + 1] = t;
        }
    }
}
