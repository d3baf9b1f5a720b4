using System.Text;
using Motoville.Engine.Input;

namespace Motoville.Engine.UI;

/// <summary>
/// A one-line text entry. A click gives it the keyboard; typed characters go in at the caret, Backspace/Delete
/// remove, arrows/Home/End move the caret, Return or Escape (or a click elsewhere) ends the edit.
/// <see cref="Label"/> mirrors the text followed by a zero-width space (U+200B), which the room-name
/// check relies on; <see cref="Placeholder"/> shows while the text is empty.
/// </summary>
public class TextInput : UiControl
{
    public const char ZeroWidthSpace = '\u200B';
    private const float BlinkPeriod = 1.06f;
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.04f;

    private readonly StringBuilder buffer = new();
    private string text = string.Empty;
    private int caret;
    private float blinkTime;
    private float repeatTimer;
    private KeyCode repeatKey;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>When the edit ends (Return, Escape, focus lost), with the final text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>The label that shows the text (followed by a zero-width space).</summary>
    public TextLabel? Label { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public UiGraphic? Placeholder { get; set; }

    /// <summary>The field's background; its outline shows the focus (optional).</summary>
    public Image? Frame { get; set; }

    public Maths.Color4 FocusOutlineColor { get; set; } = UiTheme.Accent;
    public Maths.Color4 OutlineColor { get; set; } = UiTheme.Outline;

    /// <summary>Most UTF-16 code units the text may hold; 0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Which typed characters are accepted (all printable ones when not set).</summary>
    public Func<char, bool>? CharacterFilter { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        set { caret = Math.Clamp(value, 0, text.Length); UpdateLabel(); }
    }

    /// <summary>Accepts only the digits 0–9.</summary>
    public static bool Digits(char c) => c is >= '0' and <= '9';

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextQuietly(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
        bool changed = value != text;
        text = value;
        buffer.Clear().Append(value);
        caret = Math.Clamp(caret, 0, text.Length);
        if (!IsFocused) caret = text.Length;
        UpdateLabel();
        if (changed && notify) OnValueChanged.Invoke(text);
    }

    protected override void OnAwake() => UpdateLabel();

    protected internal override void PointerPressed(in UiPointer pointer)
    {
        UiSystem.Find(Context)?.Focus(this);
    }

    /// <summary>Gives this field the keyboard (the UI system ends any other edit first).</summary>
    public void Activate() => UiSystem.Find(Context)?.Focus(this);

    /// <summary>Ends the edit if this field has the keyboard.</summary>
    public void Deactivate()
    {
        var system = UiSystem.Find(Context);
        if (system is not null && ReferenceEquals(system.FocusedInput, this)) system.Focus(null);
    }

    internal void GainFocus()
    {
        IsFocused = true;
        caret = text.Length;
        blinkTime = 0f;
        UpdateLabel();
    }

    internal void LoseFocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        repeatKey = KeyCode.None;
        UpdateLabel();
        OnEndEdit.Invoke(text);
    }

    protected override void ControlDisabled() => Deactivate();

    protected internal override void Tick(float unscaledDelta)
    {
        if (!IsFocused) return;
        blinkTime += unscaledDelta;
        if (Label is { } label && !label.IsDestroyed)
            label.CaretVisible = blinkTime % BlinkPeriod < BlinkPeriod * 0.5f;
    }

    /// <summary>Applies this frame's typing and editing keys. Returns false when the edit ended.</summary>
    internal bool ProcessKeyboard(InputState input, float unscaledDelta)
    {
        bool edited = false;
        bool typedBackspace = false;
        string typed = input.InputString;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c is '\r' or '\n') { EndEdit(edited, input); return false; }
            if (c == '\b') { typedBackspace = true; edited |= DeleteBack(); continue; }
            if (char.IsControl(c) || c == ZeroWidthSpace) continue;
            if (CharacterFilter is { } filter && !filter(c)) continue;
            if (MaxLength > 0 && buffer.Length >= MaxLength) continue;
            buffer.Insert(caret++, c);
            edited = true;
        }

        if (input.GetTextKeyDown(KeyCode.Return) || input.GetTextKeyDown(KeyCode.KeypadEnter) || input.GetTextKeyDown(KeyCode.Escape))
        {
            EndEdit(edited, input);
            return false;
        }

        if (!typedBackspace) for (int n = Presses(input, KeyCode.Backspace, unscaledDelta); n > 0; n--) edited |= DeleteBack();
        for (int n = Presses(input, KeyCode.Delete, unscaledDelta); n > 0; n--) edited |= DeleteForward();
        int moves = Presses(input, KeyCode.RightArrow, unscaledDelta) - Presses(input, KeyCode.LeftArrow, unscaledDelta);
        if (moves != 0) Move(moves);
        if (input.GetTextKeyDown(KeyCode.Home)) { caret = 0; blinkTime = 0f; UpdateLabel(); }
        if (input.GetTextKeyDown(KeyCode.End)) { caret = buffer.Length; blinkTime = 0f; UpdateLabel(); }

        if (edited) Commit();
        return true;
    }

    private void EndEdit(bool edited, InputState input)
    {
        // The key that ended the edit belongs to the field: it must not also reach the game (get off, quit).
        input.UseKeyDown(KeyCode.Return);
        input.UseKeyDown(KeyCode.KeypadEnter);
        input.UseKeyDown(KeyCode.Escape);
        if (edited) Commit();
        UiSystem.Find(Context)?.Focus(null);
    }

    private void Commit()
    {
        blinkTime = 0f;
        string now = buffer.ToString();
        if (now == text) { UpdateLabel(); return; }
        text = now;
        UpdateLabel();
        OnValueChanged.Invoke(text);
    }

    /// <summary>How many times the key acts this frame: once when pressed, then repeating while held.</summary>
    private int Presses(InputState input, KeyCode key, float dt)
    {
        int pressed = input.GetTextKeyPresses(key);
        if (pressed > 0)
        {
            // Every tap counts; only a key still held goes on to repeat.
            repeatKey = input.GetTextKey(key) ? key : KeyCode.None;
            repeatTimer = RepeatDelay;
            return pressed;
        }
        if (repeatKey != key) return 0;
        if (!input.GetTextKey(key)) { repeatKey = KeyCode.None; return 0; }
        repeatTimer -= dt;
        int n = 0;
        while (repeatTimer <= 0f)
        {
            repeatTimer += RepeatInterval;
            n++;
        }
        return n;
    }

    private bool DeleteBack()
    {
        if (caret == 0) return false;
        int n = caret >= 2 && char.IsLowSurrogate(buffer[caret - 1]) && char.IsHighSurrogate(buffer[caret - 2]) ? 2 : 1;
        buffer.Remove(caret - n, n);
        caret -= n;
        return true;
    }

    private bool DeleteForward()
    {
        if (caret >= buffer.Length) return false;
        int n = caret + 1 < buffer.Length && char.IsHighSurrogate(buffer[caret]) && char.IsLowSurrogate(buffer[caret + 1]) ? 2 : 1;
        buffer.Remove(caret, n);
        return true;
    }

    private void Move(int step)
    {
        caret = Math.Clamp(caret + step, 0, buffer.Length);
        blinkTime = 0f;
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (Label is { } label && !label.IsDestroyed)
        {
            // Skip the string rebuild when only the caret moved.
            int length = text.Length + 1;
            if (label.Text.Length != length || !label.Text.AsSpan(0, text.Length).SequenceEqual(text) || label.Text[^1] != ZeroWidthSpace)
                label.Text = text + ZeroWidthSpace;
            label.CaretIndex = IsFocused ? Math.Clamp(caret, 0, text.Length) : -1;
            label.CaretVisible = IsFocused;
        }
        if (Placeholder is { } p && !p.IsDestroyed) p.Enabled = text.Length == 0;
        if (Frame is { } f && !f.IsDestroyed) f.OutlineColor = IsFocused ? FocusOutlineColor : OutlineColor;
    }
}
