/*
 * Shows the bindings held by ControlBindings in a grid of cells and lets the player change them. A
 * click runs Begin, which makes the cell the one being captured; OnFrame then watches for input
 * and ends the wait through Finish or Cancel. Assignments go to ControlBindings, whose Changed
 * event leads back to Refresh, as does a change reported by Texts. The capturing field decides
 * whether OnFrame listens and which label Refresh leaves alone, and TextEntryActive has to be set
 * and cleared along with it.
 */
using Motoville.Engine.Core;
using Motoville.Engine.Input;
using Motoville.Engine.Maths;
using Motoville.Engine.UI;
using Motoville.Game.bike;
using Motoville.Game.menus.texts;

namespace Motoville.Game.menus.controls;

/// <summary>
/// The controls screen: one row per ride action with two keys and a gamepad input. Clicking a cell waits for the
/// next key (or pad input); Escape cancels, Backspace or Delete clears it. Cells whose input another action also
/// uses are marked and named in the status line.
/// </summary>
public sealed class ControlsScreen : Behaviour
{
    /// <summary>
    /// Columns below this are key slots, so the pad column comes directly after the last of them.
    /// </summary>
    public const int PadColumn = RideActionDefaults.KeySlots;
    private static readonly Color4 ConflictColor = new(1f, 0.45f, 0.35f, 1f);

    public readonly List<Cell> cells = new();
    public TextLabel? status;
    public TextLabel? padName;

    private ControlBindings? bindings;
    private Cell? capturing;
    private Action? changed;

    public sealed record Cell(RideAction Action, int Column, Button Button, TextLabel Label);

    public bool Capturing => capturing is not null;

    /// <summary>
    /// The cells must be in the list before this runs: click listeners are attached only here, so a
    /// cell added later would show its binding but not react.
    /// </summary>
    protected override void OnStart()
    {
        bindings = ControlBindings.For(Context);
        changed = Refresh;
        bindings.Changed += changed;
        Texts.Subscribe(Context, changed);
        foreach (var cell in cells)
        {
            var c = cell;
            cell.Button.OnClick.AddListener(() => Begin(c));
        }
        Refresh();
    }

    /// <summary>
    /// Refresh returns early while bindings is null, so being enabled ahead of OnStart changes
    /// nothing.
    /// </summary>
    protected override void OnEnabled() => Refresh();

    /// <summary>
    /// Hiding the screen during a wait must end it, or TextEntryActive would stay set and the ride
    /// would go on reading keys as released.
    /// </summary>
    protected override void OnDisabled() => Cancel();

    protected override void OnDestroyed()
    {
        if (bindings is not null && changed is not null) bindings.Changed -= changed;
        if (changed is not null) Texts.Unsubscribe(Context, changed);
    }

    public void ResetDefaults()
    {
        Cancel();
        bindings?.ResetDefaults();
    }

    private void Begin(Cell cell)
    {
        if (bindings is null) return;
        if (cell.Column == PadColumn && (!RideActionDefaults.PadBindable(cell.Action) || bindings.ActivePad.Length == 0))
        {
            Say(bindings.ActivePad.Length == 0 ? Text(TextKeys.ControlsConnectPad) : Text(TextKeys.ControlsNoPadInput, RideActionDefaults.Label(Context, cell.Action)));
            return;
        }
        capturing = cell;
        // Gameplay reads keys as released meanwhile, so the key pressed here does not also act in the ride.
        Context.Input.TextEntryActive = true;
        cell.Label.Text = "…";
        Say(Text(cell.Column == PadColumn ? TextKeys.ControlsPressPad : TextKeys.ControlsPressKey, RideActionDefaults.Label(Context, cell.Action)));
    }

    /// <summary>Stops waiting for an input; the binding stays as it was.</summary>
    public void CancelCapture() => Cancel();

    /// <summary>True in the frame a wait for an input was given up (the back key did it; it must not also close the screen).</summary>
    public bool CancelledThisFrame => cancelledFrame == Context.Clock.FrameCount;

    private long cancelledFrame = -1;

    private void Cancel()
    {
        // Leaving early when nothing is awaited also keeps the frame unstamped, so
        // CancelledThisFrame is true only if a wait was really given up.
        if (capturing is null) return;
        capturing = null;
        cancelledFrame = Context.Clock.FrameCount;
        // A focused text field needs the flag as well, so it is cleared only when no field has
        // focus.
        if (UiSystem.Find(Context)?.FocusedInput is null) Context.Input.TextEntryActive = false;
        Refresh();
    }

    protected override void OnFrame()
    {
        var cell = capturing;
        if (cell is null || bindings is null) return;
        var input = Context.Input;
        // Escape, Backspace and Delete are tested before the key scan, so they keep their meaning
        // here and cannot be bound to an action.
        if (input.GetTextKeyDown(KeyCode.Escape)) { Cancel(); return; }
        if (input.GetTextKeyDown(KeyCode.Backspace) || input.GetTextKeyDown(KeyCode.Delete))
        {
            Finish(() =>
            {
                if (cell.Column == PadColumn) bindings.SetPad(cell.Action, bindings.ActivePad, PadBinding.None);
                else bindings.SetKey(cell.Action, cell.Column, KeyCode.None);
            });
            return;
        }
        if (cell.Column != PadColumn)
        {
            for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            {
                if (!input.GetTextKeyDown(k)) continue;
                // The lambda captures the loop variable k, which is sound because Finish runs it
                // at once, before k can advance.
                Finish(() => bindings.SetKey(cell.Action, cell.Column, k));
                return;
            }
            return;
        }
        if (ReadPad(input) is { } pad) Finish(() => bindings.SetPad(cell.Action, bindings.ActivePad, pad));
    }

    /// <summary>
    /// Buttons are read before axes on each pad. An axis must pass 0.6 to be chosen, which ignores
    /// drift and light touches, but is bound with a lower threshold so it acts sooner: a stick at
    /// -0.8 gives -0.35, a trigger at 0.9 gives 0.25, and 0.5 on either is skipped.
    /// </summary>
    private static PadBinding? ReadPad(InputState input)
    {
        for (int i = 0; i < InputState.MaxGamepads; i++)
        {
            var g = input.Gamepad(i);
            if (!g.Connected) continue;
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
                if (g.GetButtonDown(b)) return PadBinding.Button(b);
            for (var a = (GamepadAxis)0; a < GamepadAxis.Count; a++)
            {
                float v = g.GetAxis(a);
                if (MathF.Abs(v) < 0.6f) continue;
                bool trigger = a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;
                return PadBinding.Axis(a, trigger ? 0.25f : MathF.Sign(v) * 0.35f);
            }
        }
        return null;
    }

    private void Finish(Action assign)
    {
        // Cleared before the assignment, because that raises Changed and Refresh would skip the
        // cell still marked as captured. The Refresh at the end restores the label even when the
        // assignment was refused and raised nothing.
        capturing = null;
        if (UiSystem.Find(Context)?.FocusedInput is null) Context.Input.TextEntryActive = false;
        assign();
        Refresh();
    }

    /// <summary>
    /// The text goes through string.Format even without arguments, so literal braces in a
    /// translation must be doubled.
    /// </summary>
    private string Text(string key, params object[] args) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.Get(Context, key), args);

    private void Say(string text)
    {
        if (status is not null) status.Text = text;
    }

    public void Refresh()
    {
        if (bindings is null) return;
        var conflicts = bindings.Conflicts();
        foreach (var cell in cells)
        {
            if (ReferenceEquals(cell, capturing)) continue;
            string text;
            if (cell.Column == PadColumn)
                text = RideActionDefaults.PadBindable(cell.Action) ? PadBindingText.Label(bindings.Pad(cell.Action)) : "";
            else
                text = bindings.Key(cell.Action, cell.Column) is var k && k != KeyCode.None ? KeyNames.NameOf(k) : "—";
            cell.Label.Text = text;
            bool clash = false;
            foreach (var (a, b, what) in conflicts)
                clash |= (a == cell.Action || b == cell.Action) && text == what;
            cell.Label.Color = clash ? ConflictColor : UiTheme.Text;
        }
        if (padName is not null)
            padName.Text = bindings.ActivePad.Length == 0
                ? Text(TextKeys.ControlsPadNone)
                : Text(bindings.HasProfile(bindings.ActivePad) ? TextKeys.ControlsPadOwn : TextKeys.ControlsPadDefault, bindings.ActivePad);
        // During a wait the status line keeps asking for the input.
        if (capturing is not null) return;
        if (conflicts.Count == 0) Say(Text(TextKeys.ControlsHint));
        else
        {
            // Only the first conflict is spelled out; with three, the message names one and passes
            // 2 as the number of others.
            var (a, b, what) = conflicts[0];
            Say(conflicts.Count == 1
                ? Text(TextKeys.ControlsConflict, what, RideActionDefaults.Label(Context, a), RideActionDefaults.Label(Context, b))
                : Text(TextKeys.ControlsConflictMore, what, RideActionDefaults.Label(Context, a), RideActionDefaults.Label(Context, b), conflicts.Count - 1));
        }
    }
}
